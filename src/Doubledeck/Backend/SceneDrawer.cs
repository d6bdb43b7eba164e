using System.Numerics;
using Doubledeck.Engine;
using DrawMode = Raylib_cs.DrawMode;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Doubledeck.Backend;

/// <summary>
/// Draws one frame of a world: the camera's background, the world renderers far to near as quads
/// through their full 3D transforms (projected orthographically), then the UI graphics in order.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Comparison<DrawItem> FarToNear = CompareItems;

    private readonly List<DrawItem> _items = new();
    private readonly List<Graphic> _graphics = new();
    private readonly TextureCache _textures = new();
    private readonly TextRasterizer _text;
    private readonly Sprite _dot = MakeDot();
    private Vector2 _centre;
    private Vector2 _halfScreen;
    private float _pixelsPerUnit;
    private float _dpiScale = 1f;
    private long _frame;
    private Engine.Color _background;
    private float _overlayDepth = float.NegativeInfinity;
    private ulong _drawnSignature;
    private ulong _pendingSignature;

    public SceneDrawer(Func<string?> fontPath) => _text = new TextRasterizer(fontPath);

    public int TextureCount => _textures.Count;

    public int TextCount => _text.Count;

    public bool UsesSystemFont => _text.UsesSystemFont;

    /// <summary>
    /// Gathers what the frame shows and reports whether it differs from the last drawn frame, so an
    /// unchanged board need not be rasterised again (a software renderer spends most of a frame there).
    /// </summary>
    public bool Prepare(World world)
    {
        _frame = world.Time.FrameCount;
        var camera = world.MainCamera;
        var screen = world.Screen;
        _halfScreen = new Vector2(screen.Width / 2f, screen.Height / 2f);
        if (camera != null)
        {
            var position = camera.Transform.Position;
            _centre = new Vector2(position.X, position.Y);
            _pixelsPerUnit = screen.Height / (camera.OrthographicSize * 2f);
            _background = camera.BackgroundColor;
            _overlayDepth = camera.UiOverlayDepth;
        }
        else
        {
            // Without a camera the canvas lays itself out at its reference size around the origin.
            _centre = Vector2.Zero;
            _pixelsPerUnit = screen.Height / 960f;
            _background = Engine.Color.Black;
            _overlayDepth = float.NegativeInfinity;
        }

        _dpiScale = MathF.Max(1f, Raylib.GetWindowScaleDPI().Y);
        CollectWorld(world);
        world.Ui.CollectGraphics(_graphics);
        ulong signature = Signature();
        bool changed = signature != _drawnSignature;
        _pendingSignature = signature;
        return changed;
    }

    /// <summary>Draws the prepared frame; the caller has begun drawing.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(ToRl(_background));
        Rlgl.DisableBackfaceCulling();
        int overlay = FirstOverlayItem();
        DrawWorld(0, overlay);
        DrawUi();
        DrawWorld(overlay, _items.Count);
        Rlgl.SetTexture(0);
        _textures.Sweep(_frame);
        _text.Sweep(_frame);
        _drawnSignature = _pendingSignature;
    }

    /// <summary>Prepares and draws in one go.</summary>
    public void Draw(World world)
    {
        Prepare(world);
        Draw();
    }

    private ulong Signature()
    {
        var hash = new FrameHash();
        hash.Add(_halfScreen.X);
        hash.Add(_halfScreen.Y);
        hash.Add(_centre.X);
        hash.Add(_centre.Y);
        hash.Add(_pixelsPerUnit);
        hash.Add(_background);
        hash.Add(_overlayDepth);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            hash.Add(item.Matrix);
            switch (item.Renderer)
            {
                case SpriteRenderer spriteRenderer:
                    hash.Add(spriteRenderer.Sprite?.Id ?? 0);
                    hash.Add(spriteRenderer.Color);
                    break;
                case TextMesh textMesh:
                    hash.Add(textMesh.Text.GetHashCode());
                    hash.Add(textMesh.Color);
                    hash.Add(textMesh.CharacterSize);
                    hash.Add((int)textMesh.Alignment + (textMesh.Shadow ? 8 : 0));
                    break;
                case ParticleSystem particles:
                    // Live particles move every frame; a finished burst draws nothing.
                    hash.Add(particles.Particles.Count > 0 ? _frame : 0);
                    break;
            }
        }

        for (int i = 0; i < _graphics.Count; i++)
        {
            var graphic = _graphics[i];
            hash.Add(graphic.Transform.WorldMatrix);
            hash.Add(Tinted(graphic));
            if (graphic.Rect is { } rect)
            {
                var (min, size) = rect.Rect;
                hash.Add(min.X);
                hash.Add(min.Y);
                hash.Add(size.X);
                hash.Add(size.Y);
            }

            if (graphic is Image image)
            {
                hash.Add(image.Sprite?.Id ?? 0);
                hash.Add(image.Filled ? image.FillAmount : -1f);
                hash.Add(image.SliceBorder + (image.PreserveAspect ? 100000 : 0));
                hash.Add(image.SliceScale);
            }
            else if (graphic is Label label)
            {
                hash.Add(label.Text.GetHashCode());
                hash.Add(label.FontSize);
                hash.Add((int)label.Alignment + (label.Shadow ? 8 : 0));
            }
        }

        return hash.Value;
    }

    private void CollectWorld(World world)
    {
        _items.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsActiveAndEnabled)
            {
                var matrix = renderer.Transform.WorldMatrix;
                _items.Add(new DrawItem(renderer, matrix, renderer.SortingOrder, renderer.SceneObject.Id));
            }
        }

        _items.Sort(FarToNear);
    }

    /// <summary>The items run far to near, so those nearer than the camera's overlay depth are the last ones.</summary>
    private int FirstOverlayItem()
    {
        int first = _items.Count;
        while (first > 0 && _items[first - 1].Matrix.M43 < _overlayDepth)
        {
            first--;
        }

        return first;
    }

    private void DrawWorld(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var item = _items[i];
            switch (item.Renderer)
            {
                case SpriteRenderer spriteRenderer when spriteRenderer.Sprite != null && spriteRenderer.Color.A > 0f:
                    if (i + 1 < _items.Count && LaidOn(item, _items[i + 1]) is { } over)
                    {
                        // A card's face straight over its back: one quad of the two laid together.
                        DrawSprite(spriteRenderer.Sprite, over, _items[i + 1].Matrix, ToRl(spriteRenderer.Color));
                        i++;
                        break;
                    }

                    DrawSprite(null, spriteRenderer.Sprite, item.Matrix, ToRl(spriteRenderer.Color));
                    break;
                case TextMesh textMesh when textMesh.Text.Length > 0:
                    DrawTextMesh(textMesh, item.Matrix);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles);
                    break;
            }
        }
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

    /// <summary>
    /// The sprite drawn right after <paramref name="under"/> when it covers it exactly: the same size,
    /// pivot, tint and place on screen (only the depth differs), with no other drawing between them.
    /// </summary>
    private static Sprite? LaidOn(in DrawItem under, in DrawItem next)
    {
        if (under.Renderer is not SpriteRenderer below || next.Renderer is not SpriteRenderer { Sprite: { } top } above
            || below.Sprite is not { } bottom || below.Color != above.Color
            || bottom.Width != top.Width || bottom.Height != top.Height || bottom.Pivot != top.Pivot || bottom.PixelsPerUnit != top.PixelsPerUnit)
        {
            return null;
        }

        var a = under.Matrix;
        var b = next.Matrix;
        a.M43 = b.M43;
        return a == b ? top : null;
    }

    private void DrawSprite(Sprite? under, Sprite sprite, in Matrix4x4 matrix, RlColor color)
    {
        var size = sprite.Size;
        float x0 = -sprite.Pivot.X * size.X;
        float y0 = -sprite.Pivot.Y * size.Y;
        var shown = ShownSize(sprite, matrix, out var corner);
        uint texture = _textures.Get(under, sprite, shown, _frame).Id;
        if (shown is { } pixels)
        {
            ScreenQuad(texture, corner, new Vector2(pixels.Width, pixels.Height) / _dpiScale, color);
            return;
        }

        Quad(texture, matrix, x0, y0, x0 + size.X, y0 + size.Y, 0f, 0f, 1f, 1f, color);
    }

    /// <summary>
    /// Art made denser than the window shows it, lying straight at its own scale, is drawn from a copy
    /// at the window's density, pixel for pixel from the whole pixel nearest its corner
    /// (<paramref name="corner"/>): smoothly filtering several texels a pixel for the same picture is a
    /// software renderer's largest cost. Scaled or turning art, whose size changes frame by frame, is
    /// drawn from the sprite itself; so is art shown at or above its own density.
    /// </summary>
    private (int Width, int Height)? ShownSize(Sprite sprite, in Matrix4x4 matrix, out Vector2 corner)
    {
        corner = default;
        if (!sprite.Smooth || MathF.Abs(matrix.M12) > 1e-5f || MathF.Abs(matrix.M21) > 1e-5f
            || MathF.Abs(matrix.M11 - 1f) > 1e-4f || MathF.Abs(matrix.M22 - 1f) > 1e-4f)
        {
            return null;
        }

        float scale = _pixelsPerUnit * _dpiScale / sprite.PixelsPerUnit;
        if (scale > 0.9f)
        {
            return null;
        }

        int width = Math.Max(1, (int)MathF.Round(sprite.Width * scale)), height = Math.Max(1, (int)MathF.Round(sprite.Height * scale));
        var size = sprite.Size;
        var centre = ToScreen(Vector3.Transform(new Vector3((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y, 0f), matrix)) * _dpiScale;
        corner = new Vector2(MathF.Round(centre.X - (width / 2f)), MathF.Round(centre.Y - (height / 2f))) / _dpiScale;
        return (width, height);
    }

    private void DrawTextMesh(TextMesh mesh, in Matrix4x4 matrix)
    {
        float lineHeight = mesh.CharacterSize;
        var text = TextFor(mesh.Text, lineHeight, matrix, mesh.Shadow, out float unitsPerPixel);
        float width = text.TextWidth * unitsPerPixel;
        float left = mesh.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -width,
            _ => -width / 2f,
        };
        float blockHeight = (text.Height - (2f * text.PadTop)) * unitsPerPixel;
        DrawText(text, matrix, left, blockHeight / 2f, unitsPerPixel, ToRl(mesh.Color));
    }

    private TextTexture TextFor(string value, float lineHeight, in Matrix4x4 matrix, bool shadow, out float unitsPerPixel)
    {
        float scaleY = new Vector3(matrix.M21, matrix.M22, matrix.M23).Length();
        int size = TextRasterizer.QuantizeSize(lineHeight * scaleY * _pixelsPerUnit * _dpiScale);
        var text = _text.Get(value, size, shadow, _frame);
        unitsPerPixel = lineHeight / text.LineHeight;
        return text;
    }

    private void DrawText(TextTexture text, in Matrix4x4 matrix, float left, float top, float unitsPerPixel, RlColor color)
    {
        float x0 = left - (text.PadLeft * unitsPerPixel);
        float y1 = top + (text.PadTop * unitsPerPixel);
        Quad(text.Texture.Id, matrix, x0, y1 - (text.Height * unitsPerPixel), x0 + (text.Width * unitsPerPixel), y1, 0f, 0f, 1f, 1f, color);
    }

    private void DrawParticles(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.Count == 0)
        {
            return;
        }

        uint texture = _textures.Get(system.Sprite ?? _dot, _frame).Id;
        var start = system.StartColor;
        for (int i = 0; i < particles.Count; i++)
        {
            var particle = particles[i];
            float left = 1f - Math.Clamp(particle.Progress, 0f, 1f);
            float half = particle.Size * (0.4f + (0.6f * left)) * 0.5f;
            var color = ToRl(new Engine.Color(start.R, start.G, start.B, start.A * left));
            var p = particle.Position;
            var matrix = Matrix4x4.CreateTranslation(p);
            Quad(texture, matrix, -half, -half, half, half, 0f, 0f, 1f, 1f, color);
        }
    }

    private void DrawUi()
    {
        for (int i = 0; i < _graphics.Count; i++)
        {
            // Fully transparent graphics (hit areas, faded panels) would cost the renderer a fill for nothing.
            if (_graphics[i].Color.A <= 0f)
            {
                continue;
            }

            switch (_graphics[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Label label when label.Text.Length > 0:
                    DrawLabel(label);
                    break;
            }
        }
    }

    private void DrawImage(Image image)
    {
        var rect = image.Rect;
        if (rect == null)
        {
            return;
        }

        var (min, size) = rect.Rect;
        var matrix = image.Transform.WorldMatrix;
        var color = ToRl(Tinted(image));
        float x0 = min.X, y0 = min.Y, x1 = min.X + size.X, y1 = min.Y + size.Y;
        var sprite = image.Sprite;
        if (sprite == null)
        {
            if (image.Filled)
            {
                x1 = x0 + ((x1 - x0) * image.FillAmount);
            }

            Quad(Rlgl.GetTextureIdDefault(), matrix, x0, y0, x1, y1, 0f, 0f, 1f, 1f, color);
            return;
        }

        uint texture = _textures.Get(sprite, _frame).Id;
        if (image.PreserveAspect && size.X > 0 && size.Y > 0)
        {
            // Fit the whole picture inside the rectangle, centred.
            float aspect = sprite.Height / (float)sprite.Width;
            float w = size.X, h = size.X * aspect;
            if (h > size.Y)
            {
                h = size.Y;
                w = size.Y / aspect;
            }

            x0 = min.X + ((size.X - w) / 2f);
            y0 = min.Y + ((size.Y - h) / 2f);
            x1 = x0 + w;
            y1 = y0 + h;
        }

        float clip = image.Filled ? x0 + ((x1 - x0) * image.FillAmount) : x1;
        if (image.SliceBorder > 0 && !image.PreserveAspect)
        {
            NineSlice(texture, sprite, image, matrix, x0, y0, x1, y1, clip, color);
        }
        else
        {
            float u1 = x1 > x0 ? (clip - x0) / (x1 - x0) : 1f;
            Quad(texture, matrix, x0, y0, clip, y1, 0f, 0f, u1, 1f, color);
        }
    }

    private void NineSlice(uint texture, Sprite sprite, Image image, in Matrix4x4 matrix, float x0, float y0, float x1, float y1, float clip, RlColor color)
    {
        float border = image.SliceBorder * image.SliceScale;
        float bx = MathF.Min(border, (x1 - x0) / 2f);
        float by = MathF.Min(border, (y1 - y0) / 2f);
        float bu = MathF.Min(0.5f, image.SliceBorder / (float)sprite.Width);
        float bv = MathF.Min(0.5f, image.SliceBorder / (float)sprite.Height);
        Span<float> xs = [x0, x0 + bx, x1 - bx, x1];
        Span<float> us = [0f, bu, 1f - bu, 1f];
        Span<float> ys = [y0, y0 + by, y1 - by, y1];
        Span<float> vs = [1f, 1f - bv, bv, 0f];
        for (int column = 0; column < 3; column++)
        {
            float left = xs[column], right = xs[column + 1];
            if (left >= clip || right <= left)
            {
                continue;
            }

            float u0 = us[column], u1 = us[column + 1];
            if (right > clip)
            {
                u1 = u0 + ((u1 - u0) * (clip - left) / (right - left));
                right = clip;
            }

            for (int row = 0; row < 3; row++)
            {
                if (ys[row + 1] > ys[row])
                {
                    Quad(texture, matrix, left, ys[row], right, ys[row + 1], u0, vs[row + 1], u1, vs[row], color);
                }
            }
        }
    }

    private void DrawLabel(Label label)
    {
        var rect = label.Rect;
        if (rect == null)
        {
            return;
        }

        var (min, size) = rect.Rect;
        var matrix = label.Transform.WorldMatrix;
        var text = FittedText(label, size.X, matrix, out float unitsPerPixel);
        float width = text.TextWidth * unitsPerPixel;
        float left = label.Alignment switch
        {
            TextAlignment.Left => min.X,
            TextAlignment.Right => min.X + size.X - width,
            _ => min.X + ((size.X - width) / 2f),
        };
        float blockHeight = (text.Height - (2f * text.PadTop)) * unitsPerPixel;
        float top = min.Y + (size.Y / 2f) + (blockHeight / 2f);
        DrawText(text, matrix, left, top, unitsPerPixel, ToRl(Tinted(label)));
    }

    /// <summary>The label's text at its size, or smaller (not below its floor) when it is wider than its rectangle.</summary>
    private TextTexture FittedText(Label label, float boxWidth, in Matrix4x4 matrix, out float unitsPerPixel)
    {
        float fontSize = label.FontSize;
        var text = TextFor(label.Text, fontSize, matrix, label.Shadow, out unitsPerPixel);
        // Widths grow with the size about linearly; sizes come in steps, so a second try may be needed.
        for (int attempt = 0; attempt < 4 && label.MinFontSize > 0f && fontSize > label.MinFontSize; attempt++)
        {
            float width = text.TextWidth * unitsPerPixel;
            if (width <= boxWidth)
            {
                break;
            }

            fontSize = MathF.Max(label.MinFontSize, fontSize * boxWidth / width * (attempt == 0 ? 1f : 0.93f));
            text = TextFor(label.Text, fontSize, matrix, label.Shadow, out unitsPerPixel);
        }

        return text;
    }

    /// <summary>What a label's text takes when drawn: its width and line height in canvas units.</summary>
    public (float Width, float FontSize) DrawnExtent(Label label)
    {
        var rect = label.Rect;
        var text = FittedText(label, rect?.Rect.Size.X ?? float.MaxValue, label.Transform.WorldMatrix, out float unitsPerPixel);
        return (text.TextWidth * unitsPerPixel, text.LineHeight * unitsPerPixel);
    }

    /// <summary>A button's target graphic lightens under the pointer, darkens while pressed and fades while not interactable.</summary>
    private static Engine.Color Tinted(Graphic graphic)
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
                    return new Engine.Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, color.A * 0.8f);
                }

                if (button.IsPressed)
                {
                    return new Engine.Color(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A);
                }

                if (button.IsHovered)
                {
                    return new Engine.Color(color.R + ((1f - color.R) * 0.14f), color.G + ((1f - color.G) * 0.14f), color.B + ((1f - color.B) * 0.14f), color.A);
                }
            }
        }

        return color;
    }

    /// <summary>One textured quad given in the local units of a transform; texture v runs down from the top.</summary>
    private void Quad(uint texture, in Matrix4x4 matrix, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor color)
    {
        var topLeft = ToScreen(Vector3.Transform(new Vector3(x0, y1, 0f), matrix));
        var bottomLeft = ToScreen(Vector3.Transform(new Vector3(x0, y0, 0f), matrix));
        var bottomRight = ToScreen(Vector3.Transform(new Vector3(x1, y0, 0f), matrix));
        var topRight = ToScreen(Vector3.Transform(new Vector3(x1, y1, 0f), matrix));
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    /// <summary>A texture drawn upright with its top-left corner at a screen point.</summary>
    private static void ScreenQuad(uint texture, Vector2 corner, Vector2 size, RlColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(corner.X, corner.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(corner.X, corner.Y + size.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(corner.X + size.X, corner.Y + size.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(corner.X + size.X, corner.Y);
        Rlgl.End();
    }

    private Vector2 ToScreen(Vector3 world) => new(
        _halfScreen.X + ((world.X - _centre.X) * _pixelsPerUnit),
        _halfScreen.Y - ((world.Y - _centre.Y) * _pixelsPerUnit));

    private static RlColor ToRl(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((channel * 255f) + 0.5f, 0f, 255f);

    private static Sprite MakeDot()
    {
        // The fallback particle: a soft white disc.
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - (size / 2f), dy = y + 0.5f - (size / 2f);
                float coverage = Math.Clamp((size / 2f) - 1f - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                int i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255f);
            }
        }

        return new Sprite("BackendDot", size, size, pixels, null, size);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _text.Dispose();
    }

    private readonly struct DrawItem(Renderer renderer, Matrix4x4 matrix, int sortingOrder, long id)
    {
        public Renderer Renderer { get; } = renderer;

        public Matrix4x4 Matrix { get; } = matrix;

        public int SortingOrder { get; } = sortingOrder;

        public long Id { get; } = id;
    }
}
