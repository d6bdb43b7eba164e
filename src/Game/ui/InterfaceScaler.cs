using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Grows a panel's body with the interface size, as far as the window holds it whole; past that the
/// frame keeps its size and the text inside grows the rest of the way, each line still shrunk to fit
/// its box. The board and its display already fill the window and keep their size.
/// </summary>
public sealed class InterfaceScaler : Component
{
    private readonly Dictionary<Label, float> _fontSizes = [];
    private RectTransform? _body;
    private Vector2 _fittedTo;
    private int _fittedSize;
    private float _textScale = 1f;

    private const float WindowMargin = 10f;

    public void Configure(RectTransform body) => _body = body;

    protected override void Update()
    {
        var room = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        int size = World.Services.Get<PlayerSettings>().InterfaceSize;
        if (_body == null || (room == _fittedTo && size == _fittedSize))
        {
            return;
        }

        _fittedTo = room;
        _fittedSize = size;
        var body = _body.SizeDelta;
        // A grown frame keeps a margin from the window's edges, so its rounded corners stay in view.
        var inside = room - new Vector2(2f * WindowMargin);
        float fits = body.X > 0f && body.Y > 0f ? MathF.Min(inside.X / body.X, inside.Y / body.Y) : 1f;
        float wanted = size / 100f;
        float scale = size <= 100 ? wanted : MathF.Min(wanted, MathF.Max(1f, fits));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        ScaleText(wanted / scale);
    }

    /// <summary>
    /// Grows every label that may shrink to fit by <paramref name="factor"/> from the size it was made with;
    /// a label with no lower size keeps its own, since nothing would keep it inside its box.
    /// </summary>
    private void ScaleText(float factor)
    {
        if (factor == _textScale || _body == null)
        {
            return;
        }

        _textScale = factor;
        Visit(_body.Transform, factor);
    }

    private void Visit(Transform node, float factor)
    {
        if (node.SceneObject.GetComponent<Label>() is { MinFontSize: > 0f } label)
        {
            if (!_fontSizes.TryGetValue(label, out float made))
            {
                made = label.FontSize;
                _fontSizes[label] = made;
            }

            label.FontSize = made * factor;
        }

        foreach (var child in node.Children)
        {
            Visit(child, factor);
        }
    }
}
