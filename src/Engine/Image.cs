namespace Doubledeck.Engine;

/// <summary>A picture (or a plain colour without one) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private bool _preserveAspect;
    private bool _filled;
    private int _sliceBorder;
    private float _sliceScale = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetDrawn(ref _sprite, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetDrawn(ref _preserveAspect, value);
    }

    /// <summary>Shown from the left up to this fraction of the width, when <see cref="Filled"/>.</summary>
    public bool Filled
    {
        get => _filled;
        set => SetDrawn(ref _filled, value);
    }

    public float FillAmount
    {
        get => _fillAmount;
        set => SetDrawn(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Border in sprite pixels kept unstretched when the picture is scaled (nine-slice), 0 for a plain stretch.</summary>
    public int SliceBorder
    {
        get => _sliceBorder;
        set => SetDrawn(ref _sliceBorder, value);
    }

    /// <summary>Canvas units per sprite pixel for the nine-slice border.</summary>
    public float SliceScale
    {
        get => _sliceScale;
        set => SetDrawn(ref _sliceScale, value);
    }
}
