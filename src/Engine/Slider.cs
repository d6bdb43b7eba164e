using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>A display bar: its fill rectangle spans the normalised value of the width.</summary>
public sealed class Slider : Component
{
    private float _value;

    public RectTransform? FillRect { get; set; }

    public float NormalizedValue
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            if (FillRect != null)
            {
                FillRect.AnchorMax = new Vector2(_value, FillRect.AnchorMax.Y);
                FillRect.Apply();
            }
        }
    }
}
