using Doubledeck.Engine;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Doubledeck.Backend;

/// <summary>
/// Draws one frame of a world: the camera's background, the world pass far to near, the UI pass,
/// then the world items nearer than the camera's overlay depth. A frame whose signature has not
/// moved since the last drawn one need not be drawn again (a software renderer spends most of a frame there).
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly DrawList _list = new();
    private readonly FrameSignature _signature = new();
    private readonly QuadPainter _painter;
    private readonly WorldPass _worldPass;
    private readonly UiPass _uiPass;
    private World? _world;
    private bool _listStale = true;

    /// <summary><paramref name="warn"/> hears of a character the font cannot draw.</summary>
    public SceneDrawer(Func<string?> fontPath, Action<string>? warn = null)
    {
        _painter = new QuadPainter(fontPath, warn) { View = _list };
        _worldPass = new WorldPass(_painter);
        _uiPass = new UiPass(_painter);
    }

    /// <summary>Cached GPU textures: the sprites' pictures and the rasterised texts.</summary>
    public int CachedTextureCount => _painter.CachedCount;

    public bool UsesSystemFont => _painter.UsesSystemFont;

    /// <summary>What the last drawn frame took: the textures its board and the whole of it were drawn from.</summary>
    public DrawnFrame LastFrame { get; private set; }

    /// <summary>Whether the world's picture differs from the last drawn frame; cheap, it reads no scene.</summary>
    public bool Prepare(World world)
    {
        _world = world;
        _listStale = true;
        return _signature.Changed(world, DpiScale());
    }

    /// <summary>Draws the prepared world; the caller has begun drawing.</summary>
    public void Draw()
    {
        var world = _world ?? throw new InvalidOperationException("Prepare a world before drawing it.");
        float dpiScale = DpiScale();
        _list.Collect(world, dpiScale);
        _listStale = false;
        Raylib.ClearBackground(QuadPainter.ToRl(_list.Background));
        Rlgl.DisableBackfaceCulling();
        int overlay = _list.FirstOverlayItem();
        _painter.CountBinds();
        _worldPass.Draw(0, overlay);
        int board = _painter.TextureBinds;
        _uiPass.Draw();
        _worldPass.Draw(overlay, _list.Items.Count);
        LastFrame = new DrawnFrame(board, _painter.TextureBinds, _painter.AtlasSide, _painter.PixelsDrawn, _painter.PixelsCut);
        Rlgl.SetTexture(0);
        _painter.Sweep();
        _signature.Drawn(world, dpiScale);
    }

    /// <summary>Prepares and draws in one go.</summary>
    public void Draw(World world)
    {
        Prepare(world);
        Draw();
    }

    /// <summary>What a label's text takes when drawn in the prepared world: its width and line height in canvas units.</summary>
    public (float Width, float FontSize) DrawnExtent(Label label)
    {
        if (_listStale && _world != null)
        {
            _list.Collect(_world, DpiScale());
            _listStale = false;
        }

        return _uiPass.DrawnExtent(label);
    }

    private static float DpiScale() => MathF.Max(1f, Raylib.GetWindowScaleDPI().Y);

    public void Dispose() => _painter.Dispose();
}

/// <summary>
/// The textures a frame was drawn from, counted each time the texture changes (every change ends a
/// batch of quads): <see cref="BoardBinds"/> for the world behind the UI, <see cref="FrameBinds"/> for
/// the whole frame; the side of the atlas page in texels; and the device pixels the pictures drawn pixel
/// for pixel filled, and those of them left out as hidden by opaque pictures drawn after them or clear.
/// </summary>
internal readonly record struct DrawnFrame(int BoardBinds, int FrameBinds, int AtlasSide, long PixelsDrawn = 0, long PixelsCut = 0);
