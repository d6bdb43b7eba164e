namespace Doubledeck.Game.Model;

/// <summary>The kinds of card; saved records store the number.</summary>
public enum CardType
{
    Normal = 0,
    Star = 1,
    Bomb = 2,
}
