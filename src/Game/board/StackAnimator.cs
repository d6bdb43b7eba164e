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
/// <remarks>A move's animations are hand-written routine bodies, used again from move to move.</remarks>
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
    public IEnumerator AddCardWithAnim(Card card, IReadOnlyList<MoveStep> steps) => Flight.Of(this, card, steps);

    /// <summary>The top card's squash and stretch after a move that merged nothing.</summary>
    public IEnumerator ShowCardLandingAnim() => Landing.Of(this);

    /// <summary>Each merge and bomb of the move in turn; a 2048's leave is announced after its pulse.</summary>
    public IEnumerator HandleCardSpecialActions(IReadOnlyList<MoveStep> steps) => Chain.Of(this, steps);

    public static IEnumerator MoveCard(Card card, Vector2 targetPoint, float speed)
        => SimpleCoroutine.MoveTowardsEnumerator(card.World, 0f, 1f, (card, start: card.Transform.Position, targetPoint), static (ref move, n) =>
        {
            float t = Math.Clamp(n, 0f, 1f);
            var (card, start, targetPoint) = move;
            var current = card.Transform.Position;
            card.Transform.Position = new Vector3(start.X + ((targetPoint.X - start.X) * t), start.Y + ((targetPoint.Y - start.Y) * t), current.Z);
        }, speed);

    /// <summary>The step's points are in, and with them any level they reached.</summary>
    private void ShowScoredStep(IReadOnlyList<MoveStep> steps, int index)
    {
        StepShown?.Invoke(Stack, steps[index]);
        // A level reached by the merge that makes a 2048 is told once the 2048 has left, so its panel can wait for the flight.
        if (index + 1 < steps.Count && steps[index + 1].Kind == MoveStepKind.LevelUp && !LeavesNext(steps, index + 1))
        {
            StepShown?.Invoke(Stack, steps[index + 1]);
        }
    }

    private static bool LeavesNext(IReadOnlyList<MoveStep> steps, int index)
        => steps[index].Kind == MoveStepKind.LevelUp && index + 1 < steps.Count && steps[index + 1].Kind == MoveStepKind.Leave;

    private static IEnumerator ScaleYPhase(Card card, float from, float to)
        => SimpleCoroutine.LerpNormalizedEnumerator(card.World, (card, from, to),
            static (ref phase, n) => phase.card.Transform.LocalScale = phase.card.Transform.LocalScale.WithY(phase.from + ((phase.to - phase.from) * n)), null, 15f, 0f, 1.1f);

    private static IEnumerator UniformScalePhase(Card card, float from, float to)
        => SimpleCoroutine.LerpNormalizedEnumerator(card.World, (card, from, to), static (ref phase, n) =>
        {
            float k = phase.from + ((phase.to - phase.from) * n);
            phase.card.Transform.LocalScale = new Vector3(k, k, k);
        }, null, 15f, 0f, 1.1f);

    /// <summary>The card's flight onto its stack; once it lies there, the landing or the chain runs as a routine of its own.</summary>
    private sealed class Flight : PooledRoutine<Flight>
    {
        private StackAnimator? _animator;
        private Card? _card;
        private IReadOnlyList<MoveStep>? _steps;
        private bool _flown;

        public static Flight Of(StackAnimator animator, Card card, IReadOnlyList<MoveStep> steps)
        {
            var flight = Take();
            (flight._animator, flight._card, flight._steps) = (animator, card, steps);
            return flight;
        }

        public override bool MoveNext()
        {
            var (animator, card, steps) = (_animator!, _card!, _steps!);
            var stack = animator.Stack;
            if (!_flown)
            {
                _flown = true;
                stack.Target.ClearCardSnap();
                // Busy from the flight on: a second card dropped here meanwhile would be judged against a stack the first has not reached.
                animator.Processing = true;
                card.Order = stack.Count;
                Current = MoveCard(card, stack.GetNextCardPoint(), CardMoveSpeed);
                return true;
            }

            stack.Add(card);
            card.Transform.SetParent(stack.Transform, true);
            bool chain = false;
            for (int i = 0; i < steps.Count; i++)
            {
                chain |= steps[i].Kind is MoveStepKind.Merge or MoveStepKind.Bomb;
            }

            animator.StartRoutine(chain ? Chain.Of(animator, steps) : Landing.Of(animator));
            return false;
        }

        protected override void Clear() => (_animator, _card, _steps, _flown) = (null, null, null, false);
    }

    /// <summary>The top card squashes to 0.8 of its height, stretches to 1.1 and comes back.</summary>
    private sealed class Landing : PooledRoutine<Landing>
    {
        private StackAnimator? _animator;
        private Card? _top;
        private int _phase;
        private float _height;

        public static Landing Of(StackAnimator animator)
        {
            var landing = Take();
            landing._animator = animator;
            return landing;
        }

        public override bool MoveNext()
        {
            var animator = _animator!;
            switch (_phase++)
            {
                case 0:
                    var stack = animator.Stack;
                    _top = stack.TopCard!;
                    _height = _top.Transform.LocalScale.Y;
                    animator.Processing = true;
                    stack.PlayClipIfCan(animator._cardLandClip, CardStack.SoundVolume);
                    Current = ScaleYPhase(_top, _height, 0.8f * _height);
                    return true;
                case 1:
                    Current = ScaleYPhase(_top!, 0.8f * _height, 1.1f * _height);
                    return true;
                case 2:
                    Current = ScaleYPhase(_top!, 1.1f * _height, _height);
                    return true;
                default:
                    animator.Processing = false;
                    animator.CardProcessed?.Invoke(animator.Stack);
                    return false;
            }
        }

        protected override void Clear() => (_animator, _top, _phase, _height) = (null, null, 0, 0f);
    }

    /// <summary>
    /// The move's merges and bombs in turn. A merge flies the top card onto the one below, takes one
    /// of the two off and pulses the card left, whose number doubles at its smallest; a bomb flies each
    /// card in turn onto the one below and bursts it. Each step's points show once it has landed.
    /// </summary>
    private sealed class Chain : PooledRoutine<Chain>
    {
        private enum Phase
        {
            Begin,
            NextStep,
            MergeFlown,
            PulseDown,
            PulseUp,
            PulseBack,
            BombNextCard,
            BombCardFlown,
        }

        private StackAnimator? _animator;
        private IReadOnlyList<MoveStep>? _steps;
        private Phase _phase;
        private int _index;
        private Card? _card;
        private Card? _below;
        private float _scale;

        public static Chain Of(StackAnimator animator, IReadOnlyList<MoveStep> steps)
        {
            var chain = Take();
            (chain._animator, chain._steps) = (animator, steps);
            return chain;
        }

        public override bool MoveNext()
        {
            var (animator, steps) = (_animator!, _steps!);
            var stack = animator.Stack;
            // The steps' handlers may stop this routine; the body then serves another take and is left alone.
            int lease = Lease;
            while (true)
            {
                switch (_phase)
                {
                    case Phase.Begin:
                        animator.Processing = true;
                        _phase = Phase.NextStep;
                        continue;
                    case Phase.NextStep:
                        if (_index >= steps.Count)
                        {
                            animator.Processing = false;
                            animator.Combo = 0;
                            animator.CardProcessed?.Invoke(stack);
                            return false;
                        }

                        var step = steps[_index];
                        if (step.Kind == MoveStepKind.Merge)
                        {
                            animator.Combo = step.Combo;
                            (_card, _below) = (stack.Cards[^1], stack.Cards[^2]);
                            var target = _below.Transform.Position;
                            stack.PlayClipIfCan(animator._cardMergeClip, CardStack.SoundVolume);
                            Current = MoveCard(_card, new Vector2(target.X, target.Y), CardMoveSpeed);
                            _phase = Phase.MergeFlown;
                            return true;
                        }

                        if (step.Kind == MoveStepKind.Bomb)
                        {
                            animator.Combo = step.Combo;
                            stack.PlayClipIfCan(animator._bombClip, CardStack.SoundVolume);
                            _phase = Phase.BombNextCard;
                            continue;
                        }

                        _index++;
                        if (step.Kind == MoveStepKind.Leave)
                        {
                            // Announced after the doubled card's pulse; the handler takes the card off the stack.
                            animator.StepShown?.Invoke(stack, step);
                            if (_index >= 2 && LeavesNext(steps, _index - 2))
                            {
                                animator.StepShown?.Invoke(stack, steps[_index - 2]);
                            }
                            if (!Serves(lease))
                            {
                                return false;
                            }
                        }

                        continue;
                    case Phase.MergeFlown:
                        var below = _below!;
                        if (steps[_index].BelowLeaves)
                        {
                            stack.Remove(below);
                            CardPool.Release(stack.Pool, below);
                            stack.UpdateCardsOrder();
                        }
                        else
                        {
                            CardPool.Release(stack.Pool, _card!);
                            stack.RemoveTopCard();
                        }

                        animator.ShowScoredStep(steps, _index);
                        if (!Serves(lease))
                        {
                            return false;
                        }

                        _card = stack.TopCard!;
                        _scale = _card.Transform.LocalScale.X;
                        Current = UniformScalePhase(_card, _scale, 0.8f * _scale);
                        _phase = Phase.PulseDown;
                        return true;
                    case Phase.PulseDown:
                        _card!.Value = steps[_index].Points;
                        Current = UniformScalePhase(_card, 0.8f * _scale, 1.1f * _scale);
                        _phase = Phase.PulseUp;
                        return true;
                    case Phase.PulseUp:
                        Current = UniformScalePhase(_card!, 1.1f * _scale, _scale);
                        _phase = Phase.PulseBack;
                        return true;
                    case Phase.PulseBack:
                        _index++;
                        _phase = Phase.NextStep;
                        continue;
                    case Phase.BombNextCard:
                        if (stack.Count > 1)
                        {
                            stack.PlayClipIfCan(animator._cardBombMergeClip, CardStack.SoundVolume);
                            _card = stack.Cards[^1];
                            var under = stack.Cards[^2].Transform.Position;
                            Current = MoveCard(_card, new Vector2(under.X, under.Y), BombMoveSpeed);
                            _phase = Phase.BombCardFlown;
                            return true;
                        }

                        if (stack.Count > 0)
                        {
                            CardPool.Release(stack.Pool, stack.Cards[0]);
                        }

                        stack.Clear();
                        animator.ShowScoredStep(steps, _index);
                        if (!Serves(lease))
                        {
                            return false;
                        }

                        _index++;
                        _phase = Phase.NextStep;
                        continue;
                    case Phase.BombCardFlown:
                        animator.Burst(_card!);
                        CardPool.Release(stack.Pool, _card!);
                        stack.RemoveTopCard();
                        _phase = Phase.BombNextCard;
                        continue;
                }
            }
        }

        protected override void Clear() => (_animator, _steps, _phase, _index, _card, _below, _scale) = (null, null, Phase.Begin, 0, null, null, 0f);
    }

    /// <summary>A bomb's burst where the card it took was, in the card's colour.</summary>
    private void Burst(Card card)
    {
        if (_breakEffect != null)
        {
            var burst = _breakEffect.Instantiate(World, card.Transform.Position, Quaternion.Identity);
            burst.StartColor = card.Renderer.Color;
            SceneObject.Destroy(burst.SceneObject, BreakEffectLifetime);
        }
    }
}
