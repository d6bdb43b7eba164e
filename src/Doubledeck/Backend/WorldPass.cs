using System.Numerics;
using Doubledeck.Engine;
using RlColor = Raylib_cs.Color;

namespace Doubledeck.Backend;

/// <summary>
/// Draws the world renderers of a frame far to near as quads through their full 3D transforms
/// (projected orthographically): sprites, texts in the world and particles.
/// </summary>
internal sealed class WorldPass(QuadPainter painter)
{
    private readonly Sprite _dot = MakeDot();
    private readonly LaidPairs _pairs = new();

    /// <summary>Draws the items from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    public void Draw(int from, int to)
    {
        var items = painter.View.Items;
        _pairs.Begin(items.Count);
        painter.Hold();
        for (int i = from; i < to; i++)
        {
            if (_pairs.TakeDrawnEarly(i))
            {
                continue;
            }

            var item = items[i];
            switch (item.Renderer)
            {
                case SpriteRenderer spriteRenderer when spriteRenderer.Sprite != null && spriteRenderer.Color.A > 0f:
                    if (_pairs.FaceOver(painter.View, i, to) is int face)
                    {
                        // A card's face straight over its back: one quad of the two laid together.
                        var top = items[face];
                        DrawSprite(spriteRenderer.Sprite, ((SpriteRenderer)top.Renderer).Sprite!, top.Matrix, QuadPainter.ToRl(spriteRenderer.Color));
                        break;
                    }

                    DrawSprite(null, spriteRenderer.Sprite, item.Matrix, QuadPainter.ToRl(spriteRenderer.Color));
                    break;
                case TextMesh textMesh when textMesh.Text.Length > 0:
                    DrawTextMesh(textMesh, item.Matrix);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles);
                    break;
            }
        }

        painter.DrawHeld();
    }

    private void DrawSprite(Sprite? under, Sprite sprite, in Matrix4x4 matrix, RlColor color)
    {
        var size = sprite.Size;
        float x0 = -sprite.Pivot.X * size.X;
        float y0 = -sprite.Pivot.Y * size.Y;
        var shown = ShownSize(sprite, matrix, out var corner);
        var picture = painter.Textures.Get(under, sprite, shown, painter.View.Frame);
        if (shown is { } pixels)
        {
            painter.ScreenQuad(picture, corner, new Vector2(pixels.Width, pixels.Height) / painter.View.DpiScale, color);
            return;
        }

        painter.Quad(picture.Texture.Id, matrix, x0, y0, x0 + size.X, y0 + size.Y, 0f, 0f, 1f, 1f, color);
    }

    /// <summary>
    /// Art lying straight at its own scale is drawn from a copy at the window's density, pixel for pixel
    /// from the whole pixel nearest its corner (<paramref name="corner"/>), smaller or larger than it was
    /// made: smoothly filtering texels for the same picture every frame is a software renderer's largest
    /// cost, and the copies share the atlas. Scaled or turning art, whose size changes frame by frame, is
    /// drawn from the sprite itself.
    /// </summary>
    private (int Width, int Height)? ShownSize(Sprite sprite, in Matrix4x4 matrix, out Vector2 corner)
    {
        corner = default;
        if (!sprite.Smooth || !Straight(matrix))
        {
            return null;
        }

        var view = painter.View;
        float scale = view.PixelsPerUnit * view.DpiScale / sprite.PixelsPerUnit;
        int width = Math.Max(1, (int)MathF.Round(sprite.Width * scale)), height = Math.Max(1, (int)MathF.Round(sprite.Height * scale));
        if (Math.Max(width, height) >= PictureAtlas.MaxSide)
        {
            // No page would hold such a copy: sparse art blown up that far is sampled from the sprite itself.
            return null;
        }

        var size = sprite.Size;
        var centre = view.ToScreen(Vector3.Transform(new Vector3((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y, 0f), matrix)) * view.DpiScale;
        corner = new Vector2(MathF.Round(centre.X - (width / 2f)), MathF.Round(centre.Y - (height / 2f))) / view.DpiScale;
        return (width, height);
    }

    /// <summary>Whether a transform only moves what it draws: no turn, no scale.</summary>
    private static bool Straight(in Matrix4x4 matrix) =>
        MathF.Abs(matrix.M12) <= 1e-5f && MathF.Abs(matrix.M21) <= 1e-5f && MathF.Abs(matrix.M11 - 1f) <= 1e-4f && MathF.Abs(matrix.M22 - 1f) <= 1e-4f;

    /// <summary>
    /// A card's number lying straight is drawn sharp, pixel for pixel from the atlas the cards come from;
    /// a scaled or turning one is sampled smoothly from the sheet of numbers at its size.
    /// </summary>
    private void DrawTextMesh(TextMesh mesh, in Matrix4x4 matrix)
    {
        var color = QuadPainter.ToRl(mesh.Color);
        if (Straight(matrix) && painter.SharpTextFor(mesh.Text, mesh.CharacterSize, mesh.Shadow, out float pixel) is { } sharp)
        {
            var (x, y) = Placed(mesh, sharp, pixel);
            painter.DrawSharpText(sharp, matrix, x, y, pixel, color);
            return;
        }

        var text = painter.TextFor(mesh.Text, mesh.CharacterSize, matrix, mesh.Shadow, out float unitsPerPixel, onSheet: true);
        var (left, top) = Placed(mesh, text, unitsPerPixel);
        painter.DrawText(text, matrix, left, top, unitsPerPixel, color);
    }

    /// <summary>Where the mesh's line begins and its top lies, in its local units: aligned as it asks and centred on its height.</summary>
    private static (float Left, float Top) Placed(TextMesh mesh, TextTexture text, float unitsPerPixel)
    {
        float width = text.TextWidth * unitsPerPixel;
        float left = mesh.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -width,
            _ => -width / 2f,
        };
        return (left, (text.Height - (2f * text.PadTop)) * unitsPerPixel / 2f);
    }

    private void DrawParticles(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.Count == 0)
        {
            return;
        }

        uint texture = painter.Textures.Get(system.Sprite ?? _dot, painter.View.Frame).Texture.Id;
        var start = system.StartColor;
        for (int i = 0; i < particles.Count; i++)
        {
            var particle = particles[i];
            float left = 1f - Math.Clamp(particle.Progress, 0f, 1f);
            float half = particle.Size * (0.4f + (0.6f * left)) * 0.5f;
            var color = QuadPainter.ToRl(new Engine.Color(start.R, start.G, start.B, start.A * left));
            var matrix = Matrix4x4.CreateTranslation(particle.Position);
            painter.Quad(texture, matrix, -half, -half, half, half, 0f, 0f, 1f, 1f, color);
        }
    }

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
}

