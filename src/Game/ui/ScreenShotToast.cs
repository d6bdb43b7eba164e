using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Says for a few seconds where the screenshot just taken went (the picture itself is of the frame
/// before, without it), that a page could not be opened, or that a code was copied, over every panel
/// (the link's line where the panel up keeps it a place).
/// </summary>
public sealed class ScreenShotToast : Component
{
    public const float ShownSeconds = 3f;

    private SceneObject? _strip;
    private Label? _label;
    private ScreenShotManager? _source;
    private Links? _links;
    private float _left;
    private Vector2 _home;

    /// <summary>The panel now up that keeps a place for the link's line clear of its buttons, if one is.</summary>
    public LinkLineSpot? LinkSpot { get; set; }

    /// <summary>The line shown, while it shows; null otherwise.</summary>
    public string? Text => _left > 0f ? _label?.Text : null;

    public void Configure(SceneObject strip, Label label)
    {
        _strip = strip;
        _label = label;
        _home = GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        strip.SetActive(false);
    }

    protected override void OnStart()
    {
        _links = World.Services.Get<Links>();
        _links.Failed += LinkFailed;
    }

    protected override void Update()
    {
        // The window host makes the manager once the loop starts, after the shared screens were built.
        var manager = World.Services.Find<ScreenShotManager>();
        if (manager != null && !ReferenceEquals(manager, _source))
        {
            if (_source != null)
            {
                _source.Taken -= ScreenShotManagerOnTaken;
            }

            _source = manager;
            manager.Taken += ScreenShotManagerOnTaken;
        }

        if (_left > 0f)
        {
            _left -= World.Time.DeltaTime;
            if (_left <= 0f)
            {
                _strip?.SetActive(false);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_source != null)
        {
            _source.Taken -= ScreenShotManagerOnTaken;
        }

        if (_links != null)
        {
            _links.Failed -= LinkFailed;
        }
    }

    private void ScreenShotManagerOnTaken(string path) => Show(Tr.F("Screenshot saved: {0}", Shortened(path)));

    // A click that opened nothing is answered like any refusal: the soft sound with the line.
    private void LinkFailed()
    {
        Show(Tr.T("Could not open the link"));
        if (LinkSpot?.At is { } spot)
        {
            GetComponent<RectTransform>()?.SetWorldPosition(spot);
        }

        if (World.Services.Get<AudioManager>().IsSoundEnable)
        {
            Audio.PlayClipAtPoint(World, World.Resources.Get<AudioClip>(ArtNames.RefuseClip), Vector3.Zero, BoardAnswer.RefuseVolume);
        }
    }

    public void Show(string text)
    {
        if (_strip == null || _label == null)
        {
            return;
        }

        _label.Text = text;
        if (GetComponent<RectTransform>() is { } holder)
        {
            holder.AnchoredPosition = _home;
        }

        _strip.SetActive(true);
        _left = ShownSeconds;
    }

    /// <summary>The home folder written as ~, as a terminal would, so the file's own name keeps its room.</summary>
    public static string Shortened(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
