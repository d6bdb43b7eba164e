namespace Doubledeck.Game.Model;

/// <summary>Why the board refused a move; a refused move changes nothing.</summary>
public enum MoveRefusal
{
    None,

    /// <summary>The game is over; only a new game takes moves.</summary>
    GameOver,

    /// <summary>The move names a stack or holder the board does not have.</summary>
    NoSuchPlace,

    /// <summary>The stack does not take the card (full without a merge, a star on a star, a bomb on an empty stack).</summary>
    StackRefuses,

    /// <summary>Every holder is filled.</summary>
    HoldersFull,

    /// <summary>A star is never thrown away.</summary>
    StarKept,

    /// <summary>The bomb slot is locked until its video is watched.</summary>
    BombLocked,

    /// <summary>The bomb slot is open already.</summary>
    BombUnlocked,

    /// <summary>The holder to empty holds nothing.</summary>
    HolderEmpty,

    /// <summary>Not a move at all.</summary>
    NoMove,
}
