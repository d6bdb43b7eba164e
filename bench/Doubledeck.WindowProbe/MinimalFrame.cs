/*
 * Draws a fixed picture of a busy board straight through raylib for a given number of frames,
 * telling a meter after each one. Run opens the window, has Atlas scale and pack the pictures onto
 * one page, uploads that page once as a texture, then draws from it by source rectangle. World
 * turns board units, and Hud 540 × 960 layout points, into window positions. World follows the
 * size kept in the static fields, so Run sets those first. The atlas is made after the window
 * opens and filled before Upload, which frees its image.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Doubledeck.Backend;
using Raylib_cs;
using Sprite = Doubledeck.Engine.Sprite;
using Doubledeck.Game.Art;
using Doubledeck.Game.Ui;

namespace Doubledeck.WindowProbe;

/// <summary>
/// The busy board drawn the quickest way the library allows, as the mark the game is measured
/// against: the backdrop (the clear, in the game's colour), the places, 30 cards with their numbers swaying as the game's do, and the
/// HUD's panels and texts, all from one atlas made at start-up at window density (back and face of
/// a card as one picture, each text as one picture), point-sampled, so a frame is one draw call.
/// </summary>
internal static class MinimalFrame
{
    private const int StackCount = 5;
    private const int BaseWidth = 540;
    private const int BaseHeight = 960;

    private static int _width = BaseWidth;
    private static int _height = BaseHeight;
    /// <summary>
    /// The window's height spans 12.4 board units, whatever its width: at 960 high a unit is about
    /// 77.4 pixels.
    /// </summary>
    private static float PixelsPerUnit => _height / 12.4f;

    /// <summary>Draws the busy board in a portrait window of that size (540 × 960 unless given), the HUD scaled with its height.</summary>
    public static int Run(int frames, int cards, string? screenshot, Program.Meter meter, (int Width, int Height)? size = null)
    {
        (_width, _height) = size ?? (BaseWidth, BaseHeight);
        // Follows the new height, as PixelsPerUnit does, so both are read only after the size is
        // set; a window 1920 high gives 2.
        float k = _height / (float)BaseHeight;
        float boardScale = PixelsPerUnit / GameArt.BoardPixelsPerUnit;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // raylib reads these flags when it creates the window, so they come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // The same process settings as the game's, so the two differ only in how they draw.
        RendererTuning.BeforeWindow(_width, _height);
        string? fontPath = FontLocator.Locate(null);
        Raylib.InitWindow(_width, _height, "minimal");
        Raylib.SetTargetFPS(60);
        // Loading a font uploads its glyphs to the graphics card, which needs the open window's
        // context.
        var atlas = new Atlas(fontPath, k);
        var card = atlas.Add(Composite(GameArt.Sprite(ArtNames.CardBack), GameArt.Sprite(ArtNames.CardFace)), boardScale);
        var place = atlas.Add(GameArt.Sprite(ArtNames.StackPlace), boardScale);
        var holder = atlas.Add(GameArt.Sprite(ArtNames.HolderPlace), boardScale);
        var slot = atlas.Add(GameArt.Sprite(ArtNames.BombSlot), boardScale);
        var bomb = atlas.Add(GameArt.Sprite(ArtNames.BombMark), boardScale);
        var panel = atlas.Add(GameArt.Sprite(ArtNames.Panel), 0.5f * k);
        var badge = atlas.Add(GameArt.Sprite(ArtNames.Badge), 0.5f * k);
        var menu = atlas.Add(GameArt.Sprite(ArtNames.IconMenu), 0.3f * k);
        var values = new Dictionary<int, Rectangle>();
        // Keyed by the number itself, 2, 4, 8 up to 2048, so a card finds its picture with 1 <<
        // exponent.
        for (int v = 2; v <= 2048; v *= 2)
        {
            values[v] = atlas.AddText(v.ToString(CultureInfo.InvariantCulture), (int)(26 * k));
        }

        var scoreTitle = atlas.AddText("SCORE", (int)(20 * k));
        var score = atlas.AddText("0", (int)(56 * k));
        var bestTitle = atlas.AddText("BEST", (int)(17 * k));
        var level = atlas.AddText("1", (int)(22 * k));
        var next = atlas.AddText("2", (int)(22 * k));
        var texture = atlas.Upload();

        var colors = GameArt.FaceColors;
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            // The game's backdrop is its camera's colour alone, so the clear draws it here too.
            Raylib.ClearBackground(Rl(UiPalette.Navy));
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
            Draw(texture, badge, Hud(97, 791, 49, 46, k), new Color(216, 63, 122, 255));
            // Rounded up so that no card falls past the fifth stack: 30 cards give 6 a stack, 32
            // give 7. At least 1, as the loop divides by it even when cards is 0.
            int perStack = Math.Max(1, (int)MathF.Ceiling(cards / (float)StackCount));
            // The last two turns are the drawn cards beside the stacks. Later quads cover earlier
            // ones, so a stack goes from its top place down, each card followed at once by its own
            // number.
            for (int i = 0; i < cards + 2; i++)
            {
                bool drawn = i >= cards;
                int stack = i / perStack, index = i % perStack;
                // Stays within 1 to 10, so the number is always among the pictures made above.
                // With 30 cards, i = 8 is stack 1, index 2: exponent 4, the number 16.
                int exponent = 1 + (((drawn ? i : index) + stack) % 10);
                float x = drawn ? 0.57f - ((i - cards) * 1.09f) : (stack - 2) * 1.3f;
                float y = drawn ? -3.7f : 2.6f - (index * 0.45f);
                // The same sway as the game's cards get, in board units: at most 0.12 to each
                // side, about 9 pixels at 960 high.
                var centre = World(x + CardSway.Offset(i, frame), y);
                DrawAt(texture, card, centre, Rl(colors[(exponent - 1) % colors.Count]));
                // Window y grows downwards, so the minus puts the number 0.53 units above the
                // card's centre.
                DrawAt(texture, values[1 << exponent], centre + new Vector2(0f, -0.53f * PixelsPerUnit), Color.White);
            }

            Draw(texture, panel, Hud(22, 22, 72, 68, k), new Color(40, 54, 90, 255));
            DrawAt(texture, menu, new Vector2(58 * k, 56 * k), Color.White);
            Draw(texture, badge, Hud(390, 20, 128, 75, k), new Color(40, 54, 90, 255));
            Draw(texture, badge, Hud(117, 137, 46, 46, k), new Color(46, 184, 114, 255));
            Draw(texture, badge, Hud(377, 137, 46, 46, k), new Color(40, 54, 90, 255));
            Draw(texture, badge, Hud(175, 150, 190, 20, k), new Color(40, 54, 90, 255));
            DrawAt(texture, scoreTitle, new Vector2(270 * k, 31 * k), new Color(170, 180, 205, 255));
            DrawAt(texture, score, new Vector2(270 * k, 86 * k), Color.White);
            DrawAt(texture, bestTitle, new Vector2(455 * k, 37 * k), new Color(170, 180, 205, 255));
            // The score's "0" serves again for the best: text pictures are white, so the tint
            // colours them, while their black shadow stays black.
            DrawAt(texture, score, new Vector2(455 * k, 72 * k), new Color(240, 190, 40, 255));
            DrawAt(texture, level, new Vector2(140 * k, 160 * k), Color.White);
            DrawAt(texture, next, new Vector2(400 * k, 160 * k), Color.White);
            if (frame == frames && screenshot != null)
            {
                // raylib holds quads back in a batch until the frame ends; without this flush the
                // picture read back would lack those still waiting.
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, screenshot);
                Raylib.UnloadImage(shot);
            }

            Raylib.EndDrawing();
            // Called after EndDrawing, which swaps the buffers and waits out the 60 a second
            // target.
            meter.FrameShown(frame);
        }

        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        meter.Report(Console.Out, frames);
        return 0;
    }

    /// <summary>
    /// Board units have their origin at the window's centre with y upwards, so y is subtracted: at
    /// 540 × 960, (0, 1) lands at about (270, 402.6).
    /// </summary>
    private static Vector2 World(float x, float y) => new((_width / 2f) + (x * PixelsPerUnit), (_height / 2f) - (y * PixelsPerUnit));

    /// <summary>
    /// Both axes scale by the height's factor, so a window of other proportions leaves the layout
    /// unstretched, at the top left.
    /// </summary>
    private static Rectangle Hud(float x, float y, float width, float height, float k) => new(x * k, y * k, width * k, height * k);

    /// <summary>
    /// Keeps the picture's own size and rounds its corner to whole pixels, so point sampling
    /// neither drops nor doubles a row.
    /// </summary>
    private static void DrawAt(Texture2D texture, Rectangle source, Vector2 centre, Color tint) =>
        Draw(texture, source, new Rectangle(MathF.Round(centre.X - (source.Width / 2f)), MathF.Round(centre.Y - (source.Height / 2f)), source.Width, source.Height), tint);

    private static void Draw(Texture2D texture, Rectangle source, Rectangle target, Color tint) =>
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);

    /// <summary>
    /// Expects channels from 0 to 1 and cuts off fractions, so 0.5 becomes 127; the colour's own
    /// alpha is dropped for full opacity.
    /// </summary>
    private static Color Rl(Engine.Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);

    /// <summary>The back under the face as one picture; both take the card's tint, so one quad draws both.</summary>
    private static Sprite Composite(Sprite under, Sprite over)
    {
        // Both sprites must have the same width and height, as one index walks the two RGBA
        // arrays.
        var pixels = new byte[over.Pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // The under picture counts only where the over one lets it through: a half-clear 200
            // over a solid 100 gives about 150, solid.
            float fa = over.Pixels[i + 3] / 255f, ba = under.Pixels[i + 3] / 255f * (1f - fa);
            float a = fa + ba;
            for (int c = 0; c < 3; c++)
            {
                // Dividing by the joint alpha gives back unmultiplied colour; where both are clear
                // it would divide by zero, so black is stored.
                pixels[i + c] = a > 0f ? (byte)Math.Clamp(((over.Pixels[i + c] * fa) + (under.Pixels[i + c] * ba)) / a, 0f, 255f) : (byte)0;
            }

            pixels[i + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
        }

        return new Sprite("CardBody", over.Width, over.Height, pixels);
    }

    /// <summary>Pictures packed on shelves into one image, each scaled to window density as it is added.</summary>
    private sealed class Atlas
    {
        private readonly int _size;
        private readonly Font _font;
        private Image _image;
        private int _x;
        private int _y;
        private int _shelf;

        /// <summary>A page and a font as much larger than at 540 × 960 as the window is.</summary>
        public Atlas(string? fontPath, float k)
        {
            // k is rounded up to 1, 2 or 4 and capped there: 1.5 gives a 2048 page, 3 a 4096 one.
            _size = 1024 * (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(k)), 1, 4);
            _image = Raylib.GenImageColor(_size, _size, Color.Blank);
            // Loaded above the largest text's 56 * k, so glyphs are shrunk, not enlarged.
            _font = fontPath != null ? Raylib.LoadFontEx(fontPath, (int)(64 * k), null!, 0) : Raylib.GetFontDefault();
        }

        public unsafe Rectangle Add(Sprite sprite, float scale)
        {
            var image = Raylib.GenImageColor(sprite.Width, sprite.Height, Color.Blank);
            // Fills raylib's own buffer of four bytes a pixel, so Pixels must hold exactly width ×
            // height × 4 bytes.
            Marshal.Copy(sprite.Pixels, 0, (nint)image.Data, sprite.Pixels.Length);
            Raylib.ImageResize(ref image, Math.Max(1, (int)(sprite.Width * scale)), Math.Max(1, (int)(sprite.Height * scale)));
            return Place(image);
        }

        public Rectangle AddText(string text, int size)
        {
            var shadow = Raylib.ImageTextEx(_font, text, size, 1f, new Color(0, 0, 0, 90));
            // Two pixels larger each way, to hold the shadow at its offset of (1, 2); the face is
            // drawn afterwards, over it.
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
            // The page is gone from here on, so nothing can be added after; the caller owns the
            // texture.
            Raylib.UnloadImage(_image);
            return texture;
        }

        private Rectangle Place(Image image)
        {
            // A picture that would cross the right edge starts a new shelf, one pixel below the
            // tallest of the last: on a 1024 page, 60 wide at x = 1000 wraps.
            if (_x + image.Width > _size)
            {
                _x = 0;
                _y += _shelf + 1;
                _shelf = 0;
            }

            var target = new Rectangle(_x, _y, image.Width, image.Height);
            Raylib.ImageDraw(ref _image, image, new Rectangle(0, 0, image.Width, image.Height), target, Color.White);
            _x += image.Width + 1;
            _shelf = Math.Max(_shelf, image.Height);
            // Place takes over the image it is given and frees it once copied, so Add and AddText
            // must not use it afterwards.
            Raylib.UnloadImage(image);
            return target;
        }
    }
}
