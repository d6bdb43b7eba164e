namespace Doubledeck.Game.Model;

/// <summary>
/// What the expert counts a board at its horizon worth, in points before the multiplier. Each
/// measure, and why it counts:
/// </summary>
/// <param name="FreePlace">Every free place in a stack: room is what keeps a game going.</param>
/// <param name="EmptyStack">An empty stack, apart from its places. It takes any card, yet measured it is worth less than eight places spread over stacks in use: a stack kept empty builds nothing, and the score comes from building.</param>
/// <param name="Buried">A card lying on a smaller one: the smaller is buried until a bomb, the worst shape a stack takes.</param>
/// <param name="ChainLink">A card on one of twice its value: a link of the chain that the next equal card runs down.</param>
/// <param name="FreeHolder">A free holder: a card thrown away when nothing takes it.</param>
/// <param name="BombReady">An unlocked bomb: a stack cleared when the board fills.</param>
/// <param name="UnmatchedWhenFull">With every stack full, each dealt number with no top to merge with: a way to lose on the next card.</param>
/// <param name="MadeTwoThousandFortyEight">A 2048 made: it raises every later point by the first game's worth, so far more than its merge.</param>
/// <param name="Loss">A lost game: more than any board is worth.</param>
public sealed record ExpertWeights(
    double FreePlace,
    double EmptyStack,
    double Buried,
    double ChainLink,
    double FreeHolder,
    double BombReady,
    double UnmatchedWhenFull,
    double MadeTwoThousandFortyEight,
    double Loss)
{
    /// <summary>
    /// The weights as measured best over seeded games (bench/README.md has the runs): one changed at a
    /// time, the median score after 5,000 moves over seeds 1 to 100, first two moves deep, then at 2,000
    /// positions a move, and checked on seeds 201 to 300 at 20,000. A bonus for tops the pile can deal
    /// lost a fifth of the score and was dropped. No seed lost a game, so the loss is only set far above a 2048.
    /// </summary>
    public static ExpertWeights Tuned { get; } = new(24, -20, 25, 6, 30, 60, 50, 20_000, 200_000);
}
