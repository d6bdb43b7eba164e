/*
 * Translates between the tests' short card notation and the game's card values: Parse reads it,
 * Describe writes it back, and StackText sends each card through Parse to build a stack's JSON.
 */
using System.Globalization;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck.TestSupport;

/// <summary>Cards written short, as the board tests write them: "2" a numbered card, "*" a star, "b8" a numbered bomb, "B" the valueless bomb.</summary>
public static class CardText
{
    /// <summary>
    /// Case matters: "B" matches whole, while "b8" gives a bomb of 8. Other text must be an
    /// integer, or int.Parse throws.
    /// </summary>
    public static Card.InitParams Parse(string text) => text switch
    {
        "*" => new Card.InitParams(CardType.Star, 0),
        "B" => new Card.InitParams(CardType.Bomb, -1),
        _ when text.StartsWith('b') => new Card.InitParams(CardType.Bomb, int.Parse(text[1..], CultureInfo.InvariantCulture)),
        _ => new Card.InitParams(CardType.Normal, int.Parse(text, CultureInfo.InvariantCulture)),
    };

    public static string Describe(Card card) => Describe(card.AsStackCard());

    /// <summary>
    /// The guarded bomb arm must come first, or a valueless bomb would print as "b" plus a number.
    /// </summary>
    public static string Describe(StackCard card) => card.Type switch
    {
        CardType.Star => "*",
        CardType.Bomb when !card.HasValue => "B",
        CardType.Bomb => "b" + card.Value.ToString(CultureInfo.InvariantCulture),
        _ => card.Value.ToString(CultureInfo.InvariantCulture),
    };

    public static string StackText(params string[] cards)
        => "{\"_cards\":[" + string.Join(",", cards.Select(c =>
        {
            var p = Parse(c);
            // Writes the enum's number, so renumbering CardType changes this text.
            return "{\"type\":" + ((int)p.CardType).ToString(CultureInfo.InvariantCulture) + ",\"value\":" + p.Value.ToString(CultureInfo.InvariantCulture) + "}";
        })) + "]}";
}
