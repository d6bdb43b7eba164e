/*
 * Builds a fixed scene of card stacks, one turned card, a backdrop and a small canvas, then writes
 * where on the screen each sampled point lands and which colour goes with it. Build collects world
 * points while it places the cards, fits the camera, and only then turns the points into screen
 * lines through Line. MakeCard assembles each card from a face, a back and a number. The report is
 * written before any frame is drawn, so it holds for the screen size the world has during the
 * call.
 */
using System.Globalization;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Ui;

namespace Doubledeck.WindowProbe;

/// <summary>
/// A board-like scene for measuring and checking the window: five stacks of cards in the face
/// colours with their numbers, a card turned about the up axis, a backdrop and a little UI.
/// It reports where a player should see which colour, as screen points.
/// </summary>
internal static class ProbeScene
{
    public const float StackSpacing = 1.3f;
    /// <summary>
    /// Also the height of the strip a covered card leaves visible, so the 0.65 and 0.53 offsets
    /// used in Build must still fall inside that strip if this changes.
    /// </summary>
    public const float CardSpacing = 0.45f;
    public static readonly Color ClearColor = new(1f, 0f, 1f, 1f);
    public static readonly Color PanelColor = Color.FromHex("#2EB872");

    public static void Build(World world, int cardCount, TextWriter report)
    {
        GameArt.RegisterAll(world.Resources);
        var resources = world.Resources;
        var face = resources.Get<Sprite>(ArtNames.CardFace)!;
        var back = resources.Get<Sprite>(ArtNames.CardBack)!;

        var cameraObject = new SceneObject(world, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, 10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = ClearColor;
        var sizer = cameraObject.AddComponent<AutoCameraSizer>();
        // Half of these sizes is 3.5 by 6.2, which takes in the outer stack centres at x ±2.6 and
        // the lowest reported point at y -5.8.
        sizer.MinWidth = 7.0f;
        sizer.MinHeight = 12.4f;

        var backdrop = new SceneObject(world, "Background");
        backdrop.Transform.Position = new Vector3(0f, 0f, 5f);
        var backdropSprite = resources.Get<Sprite>(ArtNames.Background)!;
        backdrop.AddComponent<SpriteRenderer>().Sprite = backdropSprite;
        // Spans 40 units whatever the picture's resolution.
        var backdropSize = backdropSprite.Extents * 2f;
        backdrop.Transform.LocalScale = new Vector3(40f / backdropSize.X, 40f / backdropSize.Y, 1f);

        var colors = GameArt.FaceColors;
        // Rounding up keeps the stack index between 0 and 4. 12 cards give 3 per stack and leave
        // the fifth stack empty; rounding down would give 2 and start a sixth.
        int perStack = Math.Max(1, (int)MathF.Ceiling(cardCount / 5f));
        var points = new List<(string Name, Vector3 World, Color Color)>();
        var numbers = new List<Vector3>();
        for (int i = 0; i < cardCount; i++)
        {
            int stack = i / perStack;
            int index = i % perStack;
            // Colour and number come from the same exponent and so stay paired: stack 0, index 0
            // gives exponent 1, the first colour and the number 2. Past the last colour the run
            // starts again.
            int exponent = 1 + ((stack * 3 + index) % colors.Count);
            var color = colors[exponent - 1];
            // Each later card sits lower and at a smaller z, which is the nearer side here, so it
            // covers the one before.
            var position = new Vector3((stack - 2) * StackSpacing, 2.6f - (index * CardSpacing), -0.07f * index);
            MakeCard(world, face, back, position, color, 1 << exponent);
            // The second test catches a last stack that is not full: with 7 cards, 2 per stack,
            // card 6 is alone in its stack and still in front.
            bool front = index == perStack - 1 || i == cardCount - 1;
            // Covered cards show only their top strip; the strip's left side is plain face.
            var visible = front ? position : position + new Vector3(-0.42f, 0.65f, 0f);
            points.Add(($"card{i}", visible, front ? Scale(color, 0.96f) : color));
            if (index == 0)
            {
                // Must match the number's offset in MakeCard, or the text lines point beside the
                // digits.
                numbers.Add(position + new Vector3(0f, 0.53f, 0f));
            }
        }

        var turned = MakeCard(world, face, back, new Vector3(0f, -3.7f, 0f), colors[3], 16);
        // At 75 degrees only about a quarter of the width faces the camera (cos 75° ≈ 0.26), which
        // is what the turnedEdge point below relies on.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 75f * MathF.PI / 180f);
        points.Add(("turnedCentre", new Vector3(0f, -3.7f, 0f), Scale(colors[3], 0.96f)));

        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvasObject);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.AnchorMin = new Vector2(0f, 0f);
        panelRect.AnchorMax = new Vector2(0f, 0f);
        panelRect.SizeDelta = new Vector2(120f, 60f);
        panelRect.AnchoredPosition = new Vector2(80f, 60f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = resources.Get<Sprite>(ArtNames.Panel);
        panelImage.SliceBorder = GameArt.PanelSliceBorder;
        panelImage.SliceScale = 0.5f;
        panelImage.Color = PanelColor;
        var score = new SceneObject("Score", canvasObject);
        var scoreRect = score.AddComponent<RectTransform>();
        scoreRect.AnchorMin = new Vector2(0.5f, 1f);
        scoreRect.AnchorMax = new Vector2(0.5f, 1f);
        scoreRect.SizeDelta = new Vector2(400f, 80f);
        scoreRect.AnchoredPosition = new Vector2(0f, -60f);
        var label = score.AddComponent<Label>();
        label.Text = "12,480";
        label.FontSize = 56f;
        label.Shadow = true;

        // The screen mapping is only known once the camera has fitted; report through the camera.
        world.Screen.Resize(world.Screen.Width, world.Screen.Height);
        // No frame has run yet, so the fit is called directly; every WorldToScreen call below
        // depends on it.
        sizer.Fit();
        foreach (var (name, worldPoint, color) in points)
        {
            var screen = camera.WorldToScreen(worldPoint);
            report.WriteLine(Line("expect", name, screen, color));
        }

        // In the next two lines the colour is not the one to expect: notcard carries the turned
        // card's own colour and backdrop carries the clear colour, so a reader must go by the kind
        // first.
        var edge = camera.WorldToScreen(new Vector3(0.45f, -3.7f, 0f));
        report.WriteLine(Line("notcard", "turnedEdge", edge, colors[3]));
        var corner = camera.WorldToScreen(new Vector3(0f, -5.8f, 0f));
        report.WriteLine(Line("backdrop", "bottom", corner, ClearColor));
        var panelCentre = camera.WorldToScreen(panelRect.WorldCenter);
        report.WriteLine(Line("expect", "panel", panelCentre, PanelColor));
        var scoreCentre = camera.WorldToScreen(scoreRect.WorldCenter);
        report.WriteLine(Line("text", "score", scoreCentre, Color.White));
        for (int i = 0; i < numbers.Count; i++)
        {
            report.WriteLine(Line("text", $"number{i}", camera.WorldToScreen(numbers[i]), Color.White));
        }
    }

    /// <summary>
    /// The face sits on the card object itself, with the back and number as children, so turning
    /// the returned object turns all three. The small z offsets keep the number in front of the
    /// face and the back behind it.
    /// </summary>
    private static SceneObject MakeCard(World world, Sprite face, Sprite back, Vector3 position, Color color, int value)
    {
        var card = new SceneObject(world, "Card");
        card.Transform.Position = position;
        var backObject = new SceneObject("Back", card);
        backObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        var backRenderer = backObject.AddComponent<SpriteRenderer>();
        backRenderer.Sprite = back;
        backRenderer.Color = color;
        var faceRenderer = card.AddComponent<SpriteRenderer>();
        faceRenderer.Sprite = face;
        faceRenderer.Color = color;
        var text = new SceneObject("Number", card);
        text.Transform.LocalPosition = new Vector3(0f, 0.53f, -0.001f);
        var mesh = text.AddComponent<TextMesh>();
        mesh.Text = value.ToString(CultureInfo.InvariantCulture);
        mesh.CharacterSize = 0.34f;
        mesh.Shadow = true;
        return card;
    }

    /// <summary>
    /// Alpha is left as it is, and nothing is clamped, so a factor above 1 could push a channel out
    /// of range.
    /// </summary>
    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Spaces separate the fields, so kind and name must not contain any. The invariant culture
    /// keeps the decimal point on every machine, as in "backdrop bottom 270.0 812.5 1.000 0.000
    /// 1.000"; alpha is not written.
    /// </summary>
    private static string Line(string kind, string name, Vector2 screen, Color color) => string.Create(
        CultureInfo.InvariantCulture, $"{kind} {name} {screen.X:0.0} {screen.Y:0.0} {color.R:0.000} {color.G:0.000} {color.B:0.000}");
}
