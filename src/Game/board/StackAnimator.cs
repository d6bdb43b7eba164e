using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// Shows a move's steps on one stack as the board decided them: flies the card in, then lands it or
/// runs the merges and bombs in turn. It decides nothing; it only keeps the stack's cards as the steps leave them.
/// </summary>
public sealed class StackAnimator : Component
{
    public const float CardMoveSpeed = 15f;
    public const float BombMoveSpeed = 25f;
    public const float BreakEffectLifetime = 3f;

    private CardStack? _stack;
    private Template<ParticleSystem>? _breakEffect;
    private AudioClip? _cardMergeClip;
    private AudioClip? _cardLandClip;
    private AudioClip? _cardBombMergeClip;
    private AudioClip? _bombClip;

    /// <summary>The screen reached one step of a move: a merge or a bomb has scored, a 2048 leaves, a level is reached.</summary>
    public event Action<CardStack, MoveStep>? StepShown;

    /// <summary>The move's last step is shown and the stack is at rest again.</summary>
    public event Action<CardStack>? CardProcessed;

    public int Combo { get; private set; }

    public bool Processing { get; private set; }

    private CardStack Stack => _stack ?? throw new InvalidOperationException("The animator has no stack.");

    /// <summary>Scene wiring: the cards it moves, the burst of a bomb, and the sounds; any sound may be absent.</summary>
    public void Configure(CardStack stack, Template<ParticleSystem>? breakEffect, AudioClip? cardMergeClip, AudioClip? cardLandClip,
        AudioClip? cardBombMergeClip, AudioClip? bombClip)
    {
        _stack = stack;
        _breakEffect = breakEffect;
        _cardMergeClip = cardMergeClip;
        _cardLandClip = cardLandClip;
        _cardBombMergeClip = cardBombMergeClip;
        _bombClip = bombClip;
    }

    /// <summary>Flies the card in, then shows the move's steps: a landing squash, or each merge and bomb in turn.</summary>
    public IEnumerator AddCardWithAnim(Card card, IReadOnlyList<MoveStep> steps)
    {
        var stack = Stack;
        stack.Target.ClearCardSnap();
        // Busy from the flight on: a second card dropped here meanwhile would be judged against a stack the first has not reached.
        Processing = true;
        card.Order = stack.Count;
        yield return MoveCard(card, stack.GetNextCardPoint(), CardMoveSpeed);
        stack.Add(card);
        card.Transform.SetParent(stack.Transform, true);
        bool chain = false;
        for (int i = 0; i < steps.Count; i++)
        {
            chain |= steps[i].Kind is MoveStepKind.Merge or MoveStepKind.Bomb;
        }

        StartRoutine(chain ? HandleCardSpecialActions(steps) : ShowCardLandingAnim());
    }

    public static IEnumerator MoveCard(Card card, Vector2 targetPoint, float speed)
        => SimpleCoroutine.MoveTowardsEnumerator(card.World, 0f, 1f, (card, start: card.Transform.Position, targetPoint), static (ref move, n) =>
        {
            float t = Math.Clamp(n, 0f, 1f);
            var (card, start, targetPoint) = move;
            var current = card.Transform.Position;
            card.Transform.Position = new Vector3(start.X + ((targetPoint.X - start.X) * t), start.Y + ((targetPoint.Y - start.Y) * t), current.Z);
        }, speed);

    public IEnumerator ShowCardLandingAnim()
    {
        var stack = Stack;
        var top = stack.TopCard!;
        float s = top.Transform.LocalScale.Y;
        float min = 0.8f * s;
        float max = 1.1f * s;
        Processing = true;
        stack.PlayClipIfCan(_cardLandClip, CardStack.SoundVolume);
        yield return ScaleYPhase(top, s, min);
        yield return ScaleYPhase(top, min, max);
        yield return ScaleYPhase(top, max, s);
        Processing = false;
        CardProcessed?.Invoke(stack);
    }

    public IEnumerator HandleCardSpecialActions(IReadOnlyList<MoveStep> steps)
    {
        Processing = true;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Kind == MoveStepKind.Merge)
            {
                Combo = step.Combo;
                yield return NormalCardMerge(step, steps, i);
            }
            else if (step.Kind == MoveStepKind.Bomb)
            {
                Combo = step.Combo;
                yield return BombCardMerge(step, steps, i);
            }
            else if (step.Kind == MoveStepKind.Leave)
            {
                // Announced after the doubled card's pulse; the handler takes the card off the stack.
                StepShown?.Invoke(Stack, step);
            }
        }

        Processing = false;
        Combo = 0;
        CardProcessed?.Invoke(Stack);
    }

    public IEnumerator NormalCardMerge(MoveStep step, IReadOnlyList<MoveStep> steps, int index)
    {
        var stack = Stack;
        var top = stack.Cards[^1];
        var below = stack.Cards[^2];
        stack.PlayClipIfCan(_cardMergeClip, CardStack.SoundVolume);
        var target = below.Transform.Position;
        yield return MoveCard(top, new Vector2(target.X, target.Y), CardMoveSpeed);
        if (step.BelowLeaves)
        {
            stack.Remove(below);
            CardPool.Release(stack.Pool, below);
            stack.UpdateCardsOrder();
        }
        else
        {
            CardPool.Release(stack.Pool, top);
            stack.RemoveTopCard();
        }

        ShowScoredStep(step, steps, index);
        yield return DoubleTheTopCard(step.Points);
    }

    /// <summary>The step's points are in, and with them any level they reached.</summary>
    private void ShowScoredStep(MoveStep step, IReadOnlyList<MoveStep> steps, int index)
    {
        StepShown?.Invoke(Stack, step);
        if (index + 1 < steps.Count && steps[index + 1].Kind == MoveStepKind.LevelUp)
        {
            StepShown?.Invoke(Stack, steps[index + 1]);
        }
    }

    public IEnumerator BombCardMerge(MoveStep step, IReadOnlyList<MoveStep> steps, int index)
    {
        var stack = Stack;
        stack.PlayClipIfCan(_bombClip, CardStack.SoundVolume);
        while (stack.Count > 1)
        {
            stack.PlayClipIfCan(_cardBombMergeClip, CardStack.SoundVolume);
            var top = stack.Cards[^1];
            var below = stack.Cards[^2].Transform.Position;
            yield return MoveCard(top, new Vector2(below.X, below.Y), BombMoveSpeed);
            if (_breakEffect != null)
            {
                var burst = _breakEffect.Instantiate(top.Transform.Position, Quaternion.Identity);
                burst.StartColor = top.Renderer.Color;
                SceneObject.Destroy(burst.SceneObject, BreakEffectLifetime);
            }

            CardPool.Release(stack.Pool, top);
            stack.RemoveTopCard();
        }

        if (stack.Count > 0)
        {
            CardPool.Release(stack.Pool, stack.Cards[0]);
        }

        stack.Clear();
        ShowScoredStep(step, steps, index);
    }

    /// <summary>The top card's pulse; its number changes to the doubled value at the smallest size.</summary>
    public IEnumerator DoubleTheTopCard(int doubledValue)
    {
        var top = Stack.TopCard!;
        float s = top.Transform.LocalScale.X;
        float min = 0.8f * s;
        float max = 1.1f * s;
        yield return UniformScalePhase(top, s, min);
        top.Value = doubledValue;
        yield return UniformScalePhase(top, min, max);
        yield return UniformScalePhase(top, max, s);
    }

    private static IEnumerator ScaleYPhase(Card card, float from, float to)
        => SimpleCoroutine.LerpNormalizedEnumerator(card.World, (card, from, to),
            static (ref phase, n) => phase.card.Transform.LocalScale = phase.card.Transform.LocalScale.WithY(phase.from + ((phase.to - phase.from) * n)), null, 15f, 0f, 1.1f);

    private static IEnumerator UniformScalePhase(Card card, float from, float to)
        => SimpleCoroutine.LerpNormalizedEnumerator(card.World, (card, from, to), static (ref phase, n) =>
        {
            float k = phase.from + ((phase.to - phase.from) * n);
            phase.card.Transform.LocalScale = new Vector3(k, k, k);
        }, null, 15f, 0f, 1.1f);
}
