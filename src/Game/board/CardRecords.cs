using System.Text.Json;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// Checks a restored card record before its container touches anything: only cards the game itself
/// could have written pass, so a damaged text can never leave a container half rebuilt.
/// </summary>
internal static class CardRecords
{
    /// <summary>A 2048 leaves the board the moment it is made, so no card the game holds is higher.</summary>
    public const int HighestValue = StackRules.LeavingValue;

    /// <summary>Throws <see cref="InvalidDataException"/> for a card the game never makes.</summary>
    public static void Validate(CardType type, int value, bool valuelessBombAllowed)
    {
        switch (type)
        {
            case CardType.Normal:
                if (value < 2 || value > HighestValue || !Card.IsPowerOfTwo(value))
                {
                    throw new InvalidDataException($"A numbered card of value {value} is not a power of two from 2 to {HighestValue}.");
                }

                break;
            case CardType.Star:
                if (value != 0)
                {
                    throw new InvalidDataException($"A star carries the value 0, not {value}.");
                }

                break;
            case CardType.Bomb:
                if (value == -1 && valuelessBombAllowed)
                {
                    break;
                }

                if (value < 2 || value > HighestValue || !Card.IsPowerOfTwo(value))
                {
                    throw new InvalidDataException($"A bomb of value {value} cannot stand here.");
                }

                break;
            default:
                throw new InvalidDataException($"{(int)type} is not a card type.");
        }
    }

    public static JsonException NullEntry() => new("The record holds an empty entry.");
}
