using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Fills the room a window wider than tall leaves beside the board: the canvas keeps the portrait
/// reference's height there, so the board stays centred at full height, and two columns take the
/// sides, shrunk to fit when the sides are narrow. A portrait window shows neither, and nor does a
/// window so little wider than tall that the columns' text would be too small to read.
/// </summary>
public sealed class WideLayout : Component
{
    /// <summary>Room kept between a column and the board or the window's edge, in canvas units.</summary>
    public const float MARGIN = 20f;

    /// <summary>The smallest the columns are drawn; narrower sides stay empty.</summary>
    public const float MinScale = 0.55f;

    private RectTransform? _left;
    private RectTransform? _right;
    private Func<(RectTransform Left, RectTransform Right)>? _build;
    private Vector2 _reference = new(540f, 960f);
    private Vector2 _columnSize;
    private int _fittedVersion = -1;

    public bool IsWide { get; private set; }

    /// <summary>The columns' scale from the last fit.</summary>
    public float ColumnScale { get; private set; }

    /// <summary>
    /// Scene wiring: how the two columns are made, anchored at the middle of the canvas's left and right
    /// edges, their size and the canvas's reference size. A portrait window never needs them, so they are
    /// made when the window is first wide.
    /// </summary>
    public void Configure(Func<(RectTransform Left, RectTransform Right)> build, Vector2 columnSize, Vector2 reference)
    {
        _build = build;
        _columnSize = columnSize;
        _reference = reference;
    }

    /// <summary>Whether the columns have been made.</summary>
    public bool IsBuilt => _left != null;

    protected override void OnActivated() => Fit();

    protected override void Update()
    {
        if (World.Screen.Version != _fittedVersion)
        {
            Fit();
        }
    }

    public void Fit()
    {
        var screen = World.Screen;
        _fittedVersion = screen.Version;
        // The canvas fits its reference inside the view and stretches the other way: here, its width.
        float canvasWidth = _reference.Y * screen.Width / screen.Height;
        float side = MathF.Max(0f, (canvasWidth - _reference.X) / 2f);
        float room = MathF.Max(0f, side - (2f * MARGIN));
        ColumnScale = MathF.Min(1f, MathF.Min(room / _columnSize.X, (_reference.Y - (2f * MARGIN)) / _columnSize.Y));
        IsWide = screen.Width > screen.Height && ColumnScale >= MinScale;
        if (_left == null || _right == null)
        {
            if (!IsWide || _build == null)
            {
                return;
            }

            using (World.BeginConstruction())
            {
                (_left, _right) = _build();
            }
        }

        _left.SceneObject.SetActive(IsWide);
        _right.SceneObject.SetActive(IsWide);
        if (!IsWide)
        {
            return;
        }

        var scale = new Vector3(ColumnScale, ColumnScale, 1f);
        _left.Transform.LocalScale = scale;
        _right.Transform.LocalScale = scale;
        _left.AnchoredPosition = new Vector2(side / 2f, 0f);
        _right.AnchoredPosition = new Vector2(-side / 2f, 0f);
    }
}
