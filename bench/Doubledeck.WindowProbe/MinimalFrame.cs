/*
 * Draws a fixed imitation of the game board for a number of frames and reports the timings
 * gathered by the meter. Run packs pictures and texts into an Atlas on the CPU, keeps the
 * rectangle each one got, and uploads the whole as one texture. Every quad in the loop then
 * samples that texture, so raylib can batch them without a texture change. World turns board units
 * into window pixels, and DrawAt places a picture unscaled on whole pixels.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Doubledeck.Backend;
using Raylib_cs;
using Sprite = Doubledeck.Engine.Sprite;
using Doubledeck.Game.Art;

namespace Doubledeck.WindowProbe;

/// <summary>
/// The busy board drawn the quickest way the library allows, as the mark the game is measured
/// against: the backdrop, the places, 30 cards with their numbers swaying as the game's do, and the
/// HUD's panels and texts, all from one atlas made at start-up at window density (back and face of
/// a card as one picture, each text as one picture), point-sampled, so a frame is one draw call.
/// </summary>
internal static class MinimalFrame
{
    /// <summary>
    /// The HUD rectangles in Run are written out in pixels of this 540 by 960 window, so a change
    /// of size means changing them too.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int StackCount = 5;
    /// <summary>
    /// The window's height shows 12.4 board units, about 77.4 pixels each.
    /// </summary>
    private const float PixelsPerUnit = Height / 12.4f;
    private const float BoardScale = PixelsPerUnit / GameArt.BoardPixelsPerUnit;

    public static int Run(int frames, int cards, string? screenshot, Program.Meter meter)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // The same process settings as the game's, so the two differ only in how they draw.
        RendererTuning.BeforeWindow(Width, Height);
        string? fontPath = FontLocator.Locate(null);
        Raylib.InitWindow(Width, Height, "minimal");
        Raylib.SetTargetFPS(60);
        // Made after InitWindow, because loading a font needs the graphics context and the default
        // font exists only from then on.
        var atlas = new Atlas(fontPath);
        var card = atlas.Add(Composite(GameArt.Sprite(ArtNames.CardBack), GameArt.Sprite(ArtNames.CardFace)), BoardScale);
        var place = atlas.Add(GameArt.Sprite(ArtNames.StackPlace), BoardScale);
        var holder = atlas.Add(GameArt.Sprite(ArtNames.HolderPlace), BoardScale);
        var slot = atlas.Add(GameArt.Sprite(ArtNames.BombSlot), BoardScale);
        var bomb = atlas.Add(GameArt.Sprite(ArtNames.BombMark), BoardScale);
        // This and the panel and badge are stretched to their target rectangles, so the scale sets
        // only their resolution in the atlas, not their size on screen.
        var background = atlas.Add(GameArt.Sprite(ArtNames.Background), 1f);
        var panel = atlas.Add(GameArt.Sprite(ArtNames.Panel), 0.5f);
        var badge = atlas.Add(GameArt.Sprite(ArtNames.Badge), 0.5f);
        var menu = atlas.Add(GameArt.Sprite(ArtNames.IconMenu), 0.3f);
        var values = new Dictionary<int, Rectangle>();
        // Keyed by the number shown. The loop below looks up 1 << exponent with an exponent of 1
        // to 10, so from 2 to 1024, and finds each one here.
        for (int v = 2; v <= 2048; v *= 2)
        {
            values[v] = atlas.AddText(v.ToString(CultureInfo.InvariantCulture), 26);
        }

        var scoreTitle = atlas.AddText("SCORE", 20);
        var score = atlas.AddText("0", 56);
        var bestTitle = atlas.AddText("BEST", 17);
        var level = atlas.AddText("1", 22);
        var next = atlas.AddText("2", 22);
        // Comes after the last Add, as it frees the image being packed. The rectangles stay valid
        // as places in the texture.
        var texture = atlas.Upload();

        var colors = GameArt.FaceColors;
        var (sx, sy) = ((float)Width, (float)Height);
        // Counts from 1, so the frame equal to the total is the last, the one the screenshot is
        // taken from.
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(17, 19, 32, 255));
            Draw(texture, background, new Rectangle(0, 0, sx, sy), Color.White);
            for (int s = 0; s < StackCount; s++)
            {
                DrawAt(texture, place, World((s - 2) * 1.3f, 2.6f), new Color(255, 255, 255, 40));
            }

            for (int h = 0; h < 3; h++)
            {
                DrawAt(texture, holder, World(2.5f, -3.2f - (h * 0.5f)), new Color(255, 255, 255, 60));
            }

            DrawAt(texture, slot, World(-2.4f, -3.7f), Color.White);
            DrawAt(texture, bomb, World(-2.4f, -3.7f), Color.White);
            Draw(texture, badge, new Rectangle(97, 791, 49, 46), new Color(216, 63, 122, 255));
            // 30 cards give 6 to a stack, 32 give 7. The minimum of 1 avoids a division by zero
            // when there are no cards.
            int perStack = Math.Max(1, (int)MathF.Ceiling(cards / (float)StackCount));
            // The two extra turns draw the cards below the stacks, at x 0.57 and -0.52.
            for (int i = 0; i < cards + 2; i++)
            {
                bool drawn = i >= cards;
                int stack = i / perStack, index = i % perStack;
                // Varies numbers and colours without chance, so runs compare. With 30 cards, i =
                // 13 is index 1 of stack 2: 1 + 3 = 4, which shows 16. The first extra card, i =
                // 30, gets 1 + 35 % 10 = 6, which shows 64.
                int exponent = 1 + (((drawn ? i : index) + stack) % 10);
                float x = drawn ? 0.57f - ((i - cards) * 1.09f) : (stack - 2) * 1.3f;
                // Each card lies 0.45 units below the one before and is drawn later, so it covers
                // part of it.
                float y = drawn ? -3.7f : 2.6f - (index * 0.45f);
                var centre = World(x + CardSway.Offset(i, frame), y);
                DrawAt(texture, card, centre, Rl(colors[(exponent - 1) % colors.Count]));
                // Window y grows downwards, so the negative offset puts the number about 41 pixels
                // above the card's centre.
                DrawAt(texture, values[1 << exponent], centre + new Vector2(0f, -0.53f * PixelsPerUnit), Color.White);
            }

            Draw(texture, panel, new Rectangle(22, 22, 72, 68), new Color(40, 54, 90, 255));
            DrawAt(texture, menu, new Vector2(58, 56), Color.White);
            Draw(texture, badge, new Rectangle(390, 20, 128, 75), new Color(40, 54, 90, 255));
            Draw(texture, badge, new Rectangle(117, 137, 46, 46), new Color(46, 184, 114, 255));
            Draw(texture, badge, new Rectangle(377, 137, 46, 46), new Color(40, 54, 90, 255));
            Draw(texture, badge, new Rectangle(175, 150, 190, 20), new Color(40, 54, 90, 255));
            DrawAt(texture, scoreTitle, new Vector2(270, 31), new Color(170, 180, 205, 255));
            DrawAt(texture, score, new Vector2(270, 86), Color.White);
            DrawAt(texture, bestTitle, new Vector2(455, 37), new Color(170, 180, 205, 255));
            DrawAt(texture, score, new Vector2(455, 72), new Color(240, 190, 40, 255));
            DrawAt(texture, level, new Vector2(140, 160), Color.White);
            DrawAt(texture, next, new Vector2(400, 160), Color.White);
            if (frame == frames && screenshot != null)
            {
                // The quads are still queued in raylib's batch; without this the image read back
                // would lack them. It happens before EndDrawing, which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, screenshot);
                Raylib.UnloadImage(shot);
            }

            Raylib.EndDrawing();
            // Called after EndDrawing, so the frame's swap and the wait for the 60 frames a second
            // are already over.
            meter.FrameShown(frame);
        }

        // Needs the graphics context, so it goes before CloseWindow.
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        meter.Report(Console.Out, frames);
        return 0;
    }

    /// <summary>
    /// Board origin is the window's centre and y points up: (0, 0) gives (270, 480), and (1.3, 2.6)
    /// gives about (370.6, 278.7).
    /// </summary>
    private static Vector2 World(float x, float y) => new((Width / 2f) + (x * PixelsPerUnit), (Height / 2f) - (y * PixelsPerUnit));

    /// <summary>
    /// The target has the source's size and a rounded corner, so under point sampling each texel
    /// meets one pixel. Fractions would make the edges uneven.
    /// </summary>
    private static void DrawAt(Texture2D texture, Rectangle source, Vector2 centre, Color tint) =>
        Draw(texture, source, new Rectangle(MathF.Round(centre.X - (source.Width / 2f)), MathF.Round(centre.Y - (source.Height / 2f)), source.Width, source.Height), tint);

    private static void Draw(Texture2D texture, Rectangle source, Rectangle target, Color tint) =>
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);

    /// <summary>
    /// Takes components from 0 to 1 and cuts off fractions, so 0.5 becomes 127. The source's alpha
    /// is ignored and the result is opaque.
    /// </summary>
    private static Color Rl(Engine.Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);

    /// <summary>The back under the face as one picture; both take the card's tint, so one quad draws both.</summary>
    private static Sprite Composite(Sprite under, Sprite over)
    {
        // Both sprites must have the same size, since one index walks through the two pixel
        // arrays.
        var pixels = new byte[over.Pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // Alpha is not premultiplied, so colours are weighted by coverage and divided by the
            // total. A half-clear 200 over an opaque 100 gives 0.5 and 0.5, hence 150. Where both
            // are clear, the test for a > 0 avoids dividing by zero.
            float fa = over.Pixels[i + 3] / 255f, ba = under.Pixels[i + 3] / 255f * (1f - fa);
            float a = fa + ba;
            for (int c = 0; c < 3; c++)
            {
                pixels[i + c] = a > 0f ? (byte)Math.Clamp(((over.Pixels[i + c] * fa) + (under.Pixels[i + c] * ba)) / a, 0f, 255f) : (byte)0;
            }

            pixels[i + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
        }

        return new Sprite("CardBody", over.Width, over.Height, pixels);
    }

    /// <summary>Pictures packed on shelves into one image, each scaled to window density as it is added.</summary>
    private sealed class Atlas
    {
        private const int Size = 1024;
        private readonly Font _font;
        private Image _image = Raylib.GenImageColor(Size, Size, Color.Blank);
        /// <summary>
        /// With _y, the corner where the next picture goes; _shelf is the height of the tallest
        /// picture in the current row.
        /// </summary>
        private int _x;
        private int _y;
        private int _shelf;

        public Atlas(string? fontPath) => _font = fontPath != null ? Raylib.LoadFontEx(fontPath, 64, null!, 0) : Raylib.GetFontDefault();

        public unsafe Rectangle Add(Sprite sprite, float scale)
        {
            var image = Raylib.GenImageColor(sprite.Width, sprite.Height, Color.Blank);
            // The generated image holds four bytes a pixel, so the sprite's bytes must be RGBA and
            // fill exactly width times height.
            Marshal.Copy(sprite.Pixels, 0, (nint)image.Data, sprite.Pixels.Length);
            // At least one pixel each way, so that a small scale cannot round a side down to
            // nothing.
            Raylib.ImageResize(ref image, Math.Max(1, (int)(sprite.Width * scale)), Math.Max(1, (int)(sprite.Height * scale)));
            return Place(image);
        }

        public Rectangle AddText(string text, int size)
        {
            var shadow = Raylib.ImageTextEx(_font, text, size, 1f, new Color(0, 0, 0, 90));
            // Two pixels larger each way, to leave room for the shadow, which sits 1 right and 2
            // down of the white text drawn over it.
            var image = Raylib.GenImageColor(shadow.Width + 2, shadow.Height + 2, Color.Blank);
            Raylib.ImageDraw(ref image, shadow, new Rectangle(0, 0, shadow.Width, shadow.Height), new Rectangle(1, 2, shadow.Width, shadow.Height), Color.White);
            var face = Raylib.ImageTextEx(_font, text, size, 1f, Color.White);
            Raylib.ImageDraw(ref image, face, new Rectangle(0, 0, face.Width, face.Height), new Rectangle(0, 0, face.Width, face.Height), Color.White);
            Raylib.UnloadImage(shadow);
            Raylib.UnloadImage(face);
            return Place(image);
        }

        public Texture2D Upload()
        {
            var texture = Raylib.LoadTextureFromImage(_image);
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            Raylib.UnloadImage(_image);
            return texture;
        }

        /// <summary>
        /// Takes over the image and frees it, so callers must not use it afterwards. A picture too
        /// wide for the rest of the row starts a new one: after one 600 wide, _x is 601, and 500
        /// more would pass 1024. The spare pixel between neighbours keeps them from touching.
        /// </summary>
        private Rectangle Place(Image image)
        {
            if (_x + image.Width > Size)
            {
                _x = 0;
                _y += _shelf + 1;
                _shelf = 0;
            }

            var target = new Rectangle(_x, _y, image.Width, image.Height);
            Raylib.ImageDraw(ref _image, image, new Rectangle(0, 0, image.Width, image.Height), target, Color.White);
            _x += image.Width + 1;
            _shelf = Math.Max(_shelf, image.Height);
            Raylib.UnloadImage(image);
            return target;
        }
    }
}
