using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>A short note that says what a control is while the pointer is over it; a click keeps it up until the next click, for a touch screen.</summary>
public sealed class HoverNote : Component
{
    private Button? _button;
    private SceneObject? _note;
    private bool _pinned;

    public void Configure(Button button, SceneObject note)
    {
        _button = button;
        _note = note;
        button.Click += () => _pinned = !_pinned;
        note.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        _pinned = false;
        _note?.SetActive(false);
    }

    protected override void Update() => _note?.SetActive(_pinned || _button is { IsHovered: true });
}
