namespace Doubledeck.Game.Model;

public enum MoveStepKind
{
    /// <summary>The card arrives on its stack.</summary>
    Land,

    /// <summary>The top two cards become one of twice the survivor's value.</summary>
    Merge,

    /// <summary>A bomb met its number (or, valueless, any card) and clears the whole stack.</summary>
    Bomb,

    /// <summary>The 2048 a merge made leaves the board and raises the multiplier.</summary>
    Leave,

    /// <summary>The points scored so far reach the next level.</summary>
    LevelUp,

    /// <summary>The pile's top card goes into a holder.</summary>
    Discard,

    /// <summary>A holder is emptied (after its video).</summary>
    HolderEmptied,

    /// <summary>The bomb slot opens (after its video).</summary>
    BombUnlocked,
}
