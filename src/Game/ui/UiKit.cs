using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Builders for the screens' UI pieces. Sizes are canvas units of the 540 × 960 portrait reference;
/// a sprite that is not registered leaves its image a plain colour.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>How far a label's text may shrink to fit its box, unless its builder sets its own floor.</summary>
    public const float ShrinkFloor = 0.6f;

    public static Sprite? SpriteNamed(World world, string name) => world.Resources.Get<Sprite>(name);

    /// <summary>A root canvas; its children lay out against the window's edges.</summary>
    public static Canvas MakeCanvas(World world, string name, int sortOrder)
    {
        var obj = new SceneObject(world, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (obj.GetComponent<RectTransform>() == null)
        {
            obj.AddComponent<RectTransform>();
        }

        return canvas;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static RectTransform Node(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = Centre;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle over the whole of its parent.</summary>
    public static RectTransform Fill(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image AddImage(SceneObject obj, string? spriteName, Color color, bool rounded = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = spriteName == null ? null : SpriteNamed(image.World, spriteName);
        if (rounded && image.Sprite != null)
        {
            // The rounded sprites keep their corners unstretched at any size.
            image.SliceBorder = Math.Max(1, Math.Min(image.Sprite.Width, image.Sprite.Height) / 3);
            image.SliceScale = 0.6f;
        }

        return image;
    }

    /// <summary>A bar with fully round ends at the given height.</summary>
    public static Image Pill(string name, SceneObject parent, string spriteName, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = Picture(name, parent, spriteName, color, anchor, size, position);
        if (image.Sprite != null)
        {
            image.SliceBorder = Math.Max(1, image.Sprite.Height / 2);
            image.SliceScale = size.Y / image.Sprite.Height;
        }

        return image;
    }

    public static Image Picture(string name, SceneObject parent, string? spriteName, Color color, Vector2 anchor, Vector2 size, Vector2 position, bool rounded = false)
    {
        var rect = Node(name, parent, anchor, size, position);
        var image = AddImage(rect.SceneObject, spriteName, color, rounded);
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(string name, SceneObject parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = Node(name, parent, anchor, size, position);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        // A longer translation shrinks to its box rather than spilling out of it.
        label.MinFontSize = fontSize * ShrinkFloor;
        label.Color = color;
        label.Shadow = true;
        return label;
    }

    /// <summary>A rounded button with an optional icon left of its caption (or alone, centred).</summary>
    public static Button MakeButton(string name, SceneObject parent, string caption, string? icon, Color color, Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 34f)
    {
        var rect = Node(name, parent, anchor, size, position);
        var face = AddImage(rect.SceneObject, ArtNames.ButtonFace, color, rounded: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        float iconSize = MathF.Min(size.Y * 0.6f, 56f);
        bool hasCaption = caption.Length > 0;
        if (icon != null)
        {
            float x = hasCaption ? (-size.X / 2f) + (iconSize / 2f) + (size.Y * 0.3f) : 0f;
            Picture("Icon", rect.SceneObject, icon, Color.White, Centre, new Vector2(iconSize, iconSize), new Vector2(x, 0f));
        }

        if (hasCaption)
        {
            float shift = icon != null ? (iconSize + (size.Y * 0.3f)) / 2f : 0f;
            Text("Caption", rect.SceneObject, caption, fontSize, UiPalette.Text, Centre, new Vector2(size.X - (shift * 2f), size.Y), new Vector2(shift, 0f));
        }

        return button;
    }

    /// <summary>
    /// A full-window panel: a dimming backdrop that keeps presses from the board and a rounded body.
    /// Returns the panel object (inactive until shown) and its body.
    /// </summary>
    public static (SceneObject Panel, RectTransform Body) ModalPanel(string name, SceneObject parent, Vector2 bodySize, Color bodyColor)
    {
        var panel = Fill(name, parent).SceneObject;
        var backdrop = panel.AddComponent<Image>();
        backdrop.Color = UiPalette.Backdrop;
        panel.AddComponent<FocusScope>();
        var sized = Fill("Size", panel);
        var body = Node("Body", sized.SceneObject, Centre, bodySize, Vector2.Zero);
        sized.SceneObject.AddComponent<InterfaceScaler>().Configure(body);
        AddImage(body.SceneObject, ArtNames.Panel, bodyColor, rounded: true);
        return (panel, body);
    }

    /// <summary>The button a panel's keyboard focus starts on: its main action.</summary>
    public static Button FocusedFirst(this Button button, SceneObject panel)
    {
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        scope.DefaultFocus = button;
        return button;
    }

    /// <summary>Caches the text of the last number shown, so a frame that repeats it formats nothing.</summary>
    public static void SetNumber(Label? label, int value, ref int lastValue, ref bool hasValue)
    {
        if (label == null || (hasValue && value == lastValue))
        {
            return;
        }

        lastValue = value;
        hasValue = true;
        label.SetText(FigureText.Number(value, stackalloc char[FigureText.MaxNumberLength]));
    }

    /// <summary>As <see cref="SetNumber"/>, in the short form of the small badges.</summary>
    public static void SetCompactNumber(Label? label, long value, ref long lastValue, ref bool hasValue)
    {
        if (label == null || (hasValue && value == lastValue))
        {
            return;
        }

        lastValue = value;
        hasValue = true;
        label.Text = CompactNumber.Format(value);
    }

    /// <summary>Lets the label's text shrink to fit its box, down to a size that still reads.</summary>
    public static Label Fitting(this Label label, float minFontSize)
    {
        label.MinFontSize = minFontSize;
        return label;
    }

    /// <summary>Keeps a narrow button's caption clear of its edges, shrinking it to fit down to a size that still reads.</summary>
    public static Button FittingCaption(this Button button, float minFontSize, float margin)
    {
        var caption = button.SceneObject.Find("Caption")?.GetComponent<Label>() ?? throw new InvalidOperationException($"the button {button.SceneObject.Name} has no caption");
        var rect = caption.Rect!;
        rect.SizeDelta = rect.SizeDelta with { X = rect.SizeDelta.X - (margin * 2f) };
        caption.Fitting(minFontSize);
        return button;
    }
}
