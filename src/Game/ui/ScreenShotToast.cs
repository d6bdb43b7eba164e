using Doubledeck.Engine;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>Says for a few seconds where the screenshot just taken went; the picture itself is of the frame before, without it.</summary>
public sealed class ScreenShotToast : Component
{
    public const float ShownSeconds = 3f;

    private SceneObject? _strip;
    private Label? _label;
    private ScreenShotManager? _source;
    private float _left;

    public void Configure(SceneObject strip, Label label)
    {
        _strip = strip;
        _label = label;
        strip.SetActive(false);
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
    }

    private void ScreenShotManagerOnTaken(string path)
    {
        if (_strip == null || _label == null)
        {
            return;
        }

        _label.Text = Tr.F("Screenshot saved: {0}", Shortened(path));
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
