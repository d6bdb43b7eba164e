using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Board;

/// <summary>One discard holder: empty and transparent, or filled with the colour of the card it took.</summary>
public sealed class DiscardCardHolder : Component
{
    private SpriteRenderer? _containRenderer;

    public bool IsFilled { get; private set; }

    public Color Color => ContainRenderer.Color;

    /// <summary>The holder's height is the vertical scale of its colour mark.</summary>
    public float Height
    {
        get => ContainRenderer.Transform.LocalScale.Y;
        set => ContainRenderer.Transform.LocalScale = ContainRenderer.Transform.LocalScale.WithY(value);
    }

    private SpriteRenderer ContainRenderer => _containRenderer ?? throw new InvalidOperationException("The holder has no colour mark.");

    /// <summary>Template wiring: the renderer that shows the held colour.</summary>
    public void Configure(SpriteRenderer containRenderer) => _containRenderer = containRenderer;

    public void DiscardCard(Card card)
    {
        ContainRenderer.Color = card.Renderer.Color;
        IsFilled = true;
        SceneObject.Destroy(card.SceneObject);
    }

    public void Clear()
    {
        ContainRenderer.Color = Color.Clear;
        IsFilled = false;
    }

    public void Restore(bool isFilled, Color color)
    {
        IsFilled = isFilled;
        if (isFilled)
        {
            ContainRenderer.Color = color;
        }
    }
}
