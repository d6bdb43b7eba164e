namespace Doubledeck.Game.Model;

public enum BoardMoveKind
{
    /// <summary>Drop the pile's top card on a stack.</summary>
    Stack,

    /// <summary>Throw the pile's top card into a holder.</summary>
    Discard,

    /// <summary>Drop the unlocked bomb on a stack.</summary>
    Bomb,

    /// <summary>Watch a video to unlock the bomb slot.</summary>
    UnlockBomb,

    /// <summary>Watch a video to empty a filled holder.</summary>
    EmptyHolder,

    /// <summary>Nothing can be done.</summary>
    None,
}
