using System.Text.Json;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// Checks a card record read from a saved text or a record: only cards the game itself could have
/// written pass, so a damaged text is refused whole before anything shows it.
/// </summary>
internal static class CardRecords
{
    /// <summary>Throws <see cref="InvalidDataException"/> for a card the game never makes.</summary>
    public static void Validate(CardType type, int value)
    {
        if (new StackCard(type, value).Problem() is { } problem)
        {
            throw new InvalidDataException(char.ToUpperInvariant(problem[0]) + problem[1..] + ".");
        }
    }

    public static JsonException NullEntry() => new("The record holds an empty entry.");
}
