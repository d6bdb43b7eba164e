using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Sizes the orthographic camera on its object so that at least <see cref="MinWidth"/> ×
/// <see cref="MinHeight"/> world units stay visible. It fits again whenever the screen changes
/// size, since a desktop window can be resized at any time.
/// </summary>
public sealed class AutoCameraSizer : Component
{
    private float _minWidth;
    private float _minHeight;
    private Camera? _camera;
    private int _fittedVersion = -1;

    public float MinWidth
    {
        get => _minWidth;
        set
        {
            _minWidth = value;
            Fit();
        }
    }

    public float MinHeight
    {
        get => _minHeight;
        set
        {
            _minHeight = value;
            Fit();
        }
    }

    public Camera? Camera => _camera;

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        Fit();
    }

    protected override void Update()
    {
        if (World.Screen.Version != _fittedVersion)
        {
            Fit();
        }
    }

    /// <summary>Applies the fit for the current screen now.</summary>
    public void Fit()
    {
        if (_camera == null || _minWidth <= 0f || _minHeight <= 0f)
        {
            return;
        }

        var screen = World.Screen;
        _fittedVersion = screen.Version;
        float screenRatio = screen.Height / (float)screen.Width;
        float wantedRatio = _minHeight / _minWidth;
        _camera.OrthographicSize = screenRatio > wantedRatio ? _minWidth * 0.5f * screenRatio : _minHeight * 0.5f;
    }
}
