using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;

namespace Doubledeck.WindowProbe;

/// <summary>Sways every card of the board about where it lies, each in its own phase, so every frame differs.</summary>
internal sealed class CardSway(World world)
{
    private readonly List<(Transform Transform, Vector3 Home)> _cards = new();

    /// <summary>How far a card swings to each side, in world units.</summary>
    public const float Reach = 0.12f;

    public static float Offset(int index, long frame) => Reach * MathF.Sin((frame * 0.1f) + index);

    /// <summary>A driver for the frame loop: sways the cards before every frame, for as long as the run lasts.</summary>
    public IEnumerator Run()
    {
        while (true)
        {
            Step();
            yield return null;
        }
    }

    public void Step()
    {
        if (_cards.Count == 0)
        {
            foreach (var component in world.Components)
            {
                if (component is Card card && card.IsActiveAndEnabled)
                {
                    _cards.Add((card.Transform, card.Transform.LocalPosition));
                }
            }
        }

        long frame = world.Time.FrameCount;
        for (int i = 0; i < _cards.Count; i++)
        {
            var (transform, home) = _cards[i];
            transform.LocalPosition = home + new Vector3(Offset(i, frame), 0f, 0f);
        }
    }
}
