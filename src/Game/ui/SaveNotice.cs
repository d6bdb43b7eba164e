using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>
/// A small strip that stays on screen while the game cannot save: a player who never reads the
/// terminal learns it where they look, before an evening's progress is gone.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Prefix = "Progress can't be saved: "; // a catalogue text

    private SceneObject? _strip;
    private Label? _label;
    private string? _shown;
    private Func<string?>? _cannotSaveReason;

    /// <summary>Scene wiring: the strip shown and hidden, the label it carries, and where it learns why the game cannot save (null while it can).</summary>
    public void Configure(SceneObject strip, Label label, Func<string?> cannotSaveReason)
    {
        _cannotSaveReason = cannotSaveReason;
        _strip = strip;
        _label = label;
        strip.SetActive(false);
    }

    protected override void Update()
    {
        string? reason = _cannotSaveReason?.Invoke();
        if (ReferenceEquals(reason, _shown) || _strip == null || _label == null)
        {
            return;
        }

        _shown = reason;
        if (reason != null)
        {
            _label.Text = Tr.T(Prefix) + Tr.T(reason);
        }

        _strip.SetActive(reason != null);
    }
}
