namespace Doubledeck.Game.Model;

public enum StackStepKind
{
    /// <summary>The top two cards set nothing off.</summary>
    None,

    /// <summary>The top two cards become one card of twice the survivor's value.</summary>
    Merge,

    /// <summary>The whole stack is cleared.</summary>
    Bomb,
}
