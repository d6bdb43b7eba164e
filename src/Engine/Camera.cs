using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// The orthographic camera. It looks along +z, so smaller z is nearer the viewer;
/// <see cref="OrthographicSize"/> is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private Color _backgroundColor = new(0.1f, 0.11f, 0.16f, 1f);
    private float _uiOverlayDepth = float.NegativeInfinity;

    public float OrthographicSize
    {
        get => _orthographicSize;
        set => SetDrawn(ref _orthographicSize, value);
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => SetDrawn(ref _backgroundColor, value);
    }

    /// <summary>World renderers nearer than this depth are drawn over the UI, as a dragged card over the buttons on the board.</summary>
    public float UiOverlayDepth
    {
        get => _uiOverlayDepth;
        set => SetDrawn(ref _uiOverlayDepth, value);
    }

    protected internal override void OnActivated() => World.Objects.AddCamera(this);

    protected internal override void OnDeactivated() => World.Objects.RemoveCamera(this);

    public float Aspect => World.Screen.Width / (float)World.Screen.Height;

    /// <summary>The visible area in world units.</summary>
    public Vector2 ViewSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    /// <summary>A screen point (pixels, origin top left) as a world point with the given z.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f)
    {
        var centre = Transform.Position;
        float unitsPerPixel = OrthographicSize * 2f / World.Screen.Height;
        return new Vector3(
            centre.X + ((screen.X - (World.Screen.Width / 2f)) * unitsPerPixel),
            centre.Y - ((screen.Y - (World.Screen.Height / 2f)) * unitsPerPixel),
            depth);
    }

    /// <summary>A world point as a screen point in pixels (origin top left).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var centre = Transform.Position;
        float pixelsPerUnit = World.Screen.Height / (OrthographicSize * 2f);
        return new Vector2(
            (World.Screen.Width / 2f) + ((world.X - centre.X) * pixelsPerUnit),
            (World.Screen.Height / 2f) - ((world.Y - centre.Y) * pixelsPerUnit));
    }

    public float PixelsPerUnit => World.Screen.Height / (OrthographicSize * 2f);
}
