namespace Doubledeck.Game.Model;

/// <summary>What to do with the pile's top card (or the bomb), and on which stack.</summary>
/// <param name="Stack">The stack, counted from the left; for <see cref="BoardMoveKind.EmptyHolder"/> the holder, from the top.</param>
public readonly record struct BoardMove(BoardMoveKind Kind, int Stack = -1)
{
    public static BoardMove OnStack(int stack) => new(BoardMoveKind.Stack, stack);

    public static BoardMove BombOn(int stack) => new(BoardMoveKind.Bomb, stack);

    public static BoardMove Discard { get; } = new(BoardMoveKind.Discard);

    public static BoardMove UnlockBomb { get; } = new(BoardMoveKind.UnlockBomb);

    public static BoardMove EmptyHolder(int holder) => new(BoardMoveKind.EmptyHolder, holder);
}
