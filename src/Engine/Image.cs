namespace Doubledeck.Engine;

/// <summary>A picture (or a plain colour without one) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>Shown from the left up to this fraction of the width, when <see cref="Filled"/>.</summary>
    public bool Filled { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Border in sprite pixels kept unstretched when the picture is scaled (nine-slice), 0 for a plain stretch.</summary>
    public int SliceBorder { get; set; }

    /// <summary>Canvas units per sprite pixel for the nine-slice border.</summary>
    public float SliceScale { get; set; } = 1f;
}
