using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// What one frame shows, gathered from a world without the window library: the view (camera centre,
/// scale, background), the world renderers sorted far to near, and the UI graphics in drawing order.
/// </summary>
internal sealed class DrawList
{
    private static readonly Comparison<DrawItem> FarToNear = CompareItems;

    private readonly List<DrawItem> _items = new();
    private readonly List<Graphic> _graphics = new();

    public IReadOnlyList<DrawItem> Items => _items;

    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>The world point at the middle of the screen.</summary>
    public Vector2 Centre { get; private set; }

    public Vector2 HalfScreen { get; private set; }

    /// <summary>Screen pixels per world unit (before the window's density).</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>Device pixels per screen pixel.</summary>
    public float DpiScale { get; private set; } = 1f;

    public long Frame { get; private set; }

    public Color Background { get; private set; }

    /// <summary>World items nearer than this depth are drawn over the UI.</summary>
    public float OverlayDepth { get; private set; } = float.NegativeInfinity;

    public void Collect(World world, float dpiScale)
    {
        Frame = world.Time.FrameCount;
        DpiScale = dpiScale;
        var camera = world.MainCamera;
        var screen = world.Screen;
        HalfScreen = new Vector2(screen.Width / 2f, screen.Height / 2f);
        if (camera != null)
        {
            var position = camera.Transform.Position;
            Centre = new Vector2(position.X, position.Y);
            PixelsPerUnit = screen.Height / (camera.OrthographicSize * 2f);
            Background = camera.BackgroundColor;
            OverlayDepth = camera.UiOverlayDepth;
        }
        else
        {
            // Without a camera the canvas lays itself out at its reference size around the origin.
            Centre = Vector2.Zero;
            PixelsPerUnit = screen.Height / 960f;
            Background = Color.Black;
            OverlayDepth = float.NegativeInfinity;
        }

        _items.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsActiveAndEnabled)
            {
                _items.Add(new DrawItem(renderer, renderer.Transform.WorldMatrix, renderer.SortingOrder, renderer.SceneObject.Id));
            }
        }

        _items.Sort(FarToNear);
        world.Ui.CollectGraphics(_graphics);
    }

    /// <summary>The items run far to near, so those nearer than the camera's overlay depth are the last ones.</summary>
    public int FirstOverlayItem()
    {
        int first = _items.Count;
        while (first > 0 && _items[first - 1].Matrix.M43 < OverlayDepth)
        {
            first--;
        }

        return first;
    }

    public Vector2 ToScreen(Vector3 world) => new(
        HalfScreen.X + ((world.X - Centre.X) * PixelsPerUnit),
        HalfScreen.Y - ((world.Y - Centre.Y) * PixelsPerUnit));

    /// <summary>A button's target graphic lightens under the pointer, darkens while pressed and fades while not interactable.</summary>
    public static Color Tinted(Graphic graphic)
    {
        var color = graphic.Color;
        var components = graphic.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button button && button.IsActiveAndEnabled
                && (button.TargetGraphic == graphic || (button.TargetGraphic == null && graphic is Image)))
            {
                if (!button.Interactable)
                {
                    return new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, color.A * 0.8f);
                }

                if (button.IsPressed)
                {
                    return new Color(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A);
                }

                if (button.IsHovered)
                {
                    return new Color(color.R + ((1f - color.R) * 0.14f), color.G + ((1f - color.G) * 0.14f), color.B + ((1f - color.B) * 0.14f), color.A);
                }
            }
        }

        return color;
    }

    private static int CompareItems(DrawItem a, DrawItem b)
    {
        int byDepth = b.Matrix.M43.CompareTo(a.Matrix.M43);
        if (byDepth != 0)
        {
            return byDepth;
        }

        int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : a.Id.CompareTo(b.Id);
    }
}

/// <summary>A world renderer with the transform it is drawn through this frame.</summary>
internal readonly struct DrawItem(Renderer renderer, Matrix4x4 matrix, int sortingOrder, long id)
{
    public Renderer Renderer { get; } = renderer;

    public Matrix4x4 Matrix { get; } = matrix;

    public int SortingOrder { get; } = sortingOrder;

    public long Id { get; } = id;
}
