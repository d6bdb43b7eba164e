/*
 * Turns a frame's graphics into textured quads and text, all issued through the one shared
 * QuadPainter. Draw walks the list between the painter's Hold and DrawHeld, so everything queued
 * in between goes out with that last call. An image without a sprite becomes a flat quad; one with
 * a sprite is fitted or cut first, then drawn as one quad or as up to nine. Labels go through
 * FittedText, which DrawnExtent also uses, so a measured label has the same size as a drawn one.
 * Coordinates are in the graphic's own space, with y growing upwards, and its world matrix goes
 * along with each quad.
 */
using System.Numerics;
using Doubledeck.Engine;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Doubledeck.Backend;

/// <summary>Draws the UI graphics of a frame in order: pictures (plain, fitted, filled or nine-sliced) and labels.</summary>
internal sealed class UiPass(QuadPainter painter)
{
    public void Draw()
    {
        var graphics = painter.View.Graphics;
        painter.Hold();
        for (int i = 0; i < graphics.Count; i++)
        {
            // Fully transparent graphics (hit areas, faded panels) would cost the renderer a fill for nothing.
            if (graphics[i].Color.A <= 0f)
            {
                continue;
            }

            switch (graphics[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                // A label with empty text matches no case, so no texture is asked for it.
                case Label label when label.Text.Length > 0:
                    DrawLabel(label);
                    break;
            }
        }

        painter.DrawHeld();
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
        var color = QuadPainter.ToRl(DrawList.Tinted(image));
        float x0 = min.X, y0 = min.Y, x1 = min.X + size.X, y1 = min.Y + size.Y;
        var sprite = image.Sprite;
        if (sprite == null)
        {
            if (image.Filled)
            {
                x1 = x0 + ((x1 - x0) * image.FillAmount);
            }

            // Raylib's default texture is a single white pixel, so the tint alone gives the
            // colour.
            painter.Quad(Rlgl.GetTextureIdDefault(), matrix, x0, y0, x1, y1, 0f, 0f, 1f, 1f, color);
            return;
        }

        var picture = painter.Textures.OnPage(sprite, painter.View.Frame);
        // A 64x32 sprite in a 100x100 rectangle has aspect 0.5, giving 100x50 with 25 left free
        // below and above. A 32x64 one would be 200 high, so the height is held at 100 and the
        // width becomes 50.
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

        // Measured after fitting, so a fill covers a share of the visible picture, not of the
        // whole rectangle.
        float clip = image.Filled ? x0 + ((x1 - x0) * image.FillAmount) : x1;
        if (image.SliceBorder > 0 && !image.PreserveAspect)
        {
            NineSlice(picture, sprite, image, matrix, x0, y0, x1, y1, clip, color);
        }
        else
        {
            // A partial fill cuts the picture instead of squeezing it: at a quarter fill, a source
            // from 0.5 to 0.75 is read only up to 0.5625. Zero width takes 1 to avoid dividing by
            // zero.
            float u1 = x1 > x0 ? (clip - x0) / (x1 - x0) : 1f;
            var (su0, sv0, su1, sv1) = picture.Source;
            painter.Quad(picture.Texture.Id, matrix, x0, y0, clip, y1, su0, sv0, su0 + ((su1 - su0) * u1), sv1, color);
        }
    }

    private void NineSlice(CachedTexture picture, Sprite sprite, Image image, in Matrix4x4 matrix, float x0, float y0, float x1, float y1, float clip, RlColor color)
    {
        uint texture = picture.Texture.Id;
        var (su0, sv0, su1, sv1) = picture.Source;
        float border = image.SliceBorder * image.SliceScale;
        // Half the width at most, so opposite corners never overlap: a border of 20 in a width of
        // 30 becomes 15, and the middle column vanishes.
        float bx = MathF.Min(border, (x1 - x0) / 2f);
        float by = MathF.Min(border, (y1 - y0) / 2f);
        // The share of the sprite the border takes, 0.25 for 12 of 48 pixels. SliceScale is left
        // out: it changes the drawn border, not the pixels read.
        float bu = MathF.Min(0.5f, image.SliceBorder / (float)sprite.Width);
        float bv = MathF.Min(0.5f, image.SliceBorder / (float)sprite.Height);
        Span<float> xs = [x0, x0 + bx, x1 - bx, x1];
        // In the picture's own part of its texture, which may be a place on a shared page.
        float du = su1 - su0, dv = sv1 - sv0;
        Span<float> us = [su0, su0 + (bu * du), su0 + ((1f - bu) * du), su1];
        Span<float> ys = [y0, y0 + by, y1 - by, y1];
        // Runs from sv1 to sv0 because ys climbs while v goes down the picture.
        Span<float> vs = [sv1, sv0 + ((1f - bv) * dv), sv0 + (bv * dv), sv0];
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
                // Must come before right is moved, since it needs the column's full width. For a
                // column from 20 to 80 clipped at 50, u1 ends halfway.
                u1 = u0 + ((u1 - u0) * (clip - left) / (right - left));
                right = clip;
            }

            for (int row = 0; row < 3; row++)
            {
                if (ys[row + 1] > ys[row])
                {
                    painter.Quad(texture, matrix, left, ys[row], right, ys[row + 1], u0, vs[row + 1], u1, vs[row], color);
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
        // Takes the padding off both ends, so the text itself is centred.
        float blockHeight = (text.Height - (2f * text.PadTop)) * unitsPerPixel;
        float top = min.Y + (size.Y / 2f) + (blockHeight / 2f);
        painter.DrawText(text, matrix, left, top, unitsPerPixel, QuadPainter.ToRl(DrawList.Tinted(label)));
    }

    /// <summary>The label's text at its size, or smaller (not below its floor) when it is wider than its rectangle.</summary>
    private TextTexture FittedText(Label label, float boxWidth, in Matrix4x4 matrix, out float unitsPerPixel)
    {
        float fontSize = label.FontSize;
        var text = painter.TextFor(label.Text, fontSize, matrix, label.Shadow, out unitsPerPixel);
        // Widths grow with the size about linearly; sizes come in steps, so a second try may be needed.
        for (int attempt = 0; attempt < 4 && label.MinFontSize > 0f && fontSize > label.MinFontSize; attempt++)
        {
            float width = text.TextWidth * unitsPerPixel;
            if (width <= boxWidth)
            {
                break;
            }

            // Size 40 with width 250 in a box of 200 gives 32; if that still measures 210, the
            // next try also takes off 7% and gives about 28.3. At the floor the loop ends, even if
            // the text is still too wide.
            fontSize = MathF.Max(label.MinFontSize, fontSize * boxWidth / width * (attempt == 0 ? 1f : 0.93f));
            text = painter.TextFor(label.Text, fontSize, matrix, label.Shadow, out unitsPerPixel);
        }

        return text;
    }

    /// <summary>What a label's text takes when drawn: its width and line height in canvas units.</summary>
    public (float Width, float FontSize) DrawnExtent(Label label)
    {
        var rect = label.Rect;
        // Without a rectangle the width is unlimited, so the label is measured unshrunk.
        var text = FittedText(label, rect?.Rect.Size.X ?? float.MaxValue, label.Transform.WorldMatrix, out float unitsPerPixel);
        return (text.TextWidth * unitsPerPixel, text.LineHeight * unitsPerPixel);
    }
}
