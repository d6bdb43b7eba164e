using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>Shows a vertical colour gradient as the sprite of the renderer on its object, built once when created.</summary>
public sealed class GradientSpriteRenderer : Component
{
    /// <summary>Pixels per unit of pictures made at run time.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private Gradient? _gradient;
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>The gradient; changing it after creation does not rebuild the picture.</summary>
    public Gradient? Gradient
    {
        get => _gradient;
        set => _gradient = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    protected override void OnCreated()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null)
        {
            return;
        }

        var picture = Utils.CreateTexture(_gradient ?? new Gradient());
        renderer.Sprite = picture.ToSprite(SceneObject.Name + " gradient", _pivot, DefaultPixelsPerUnit);
    }
}
