using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.TestSupport;

/// <summary>
/// What must hold of a settled board: every part's stored text is its state, the game's readers take
/// those texts back whole, and each stack is one the game could have left (no merge pending, within
/// its capacity, no 2048 left on it). Returns what is wrong rather than asserting, so a soak in the
/// bench can use it too.
/// </summary>
public static class BoardInvariants
{
    public static string? Check(GamePlayManager manager, IPreferenceStore prefs)
    {
        for (int i = 0; i < manager.Stacks.Count; i++)
        {
            var stack = manager.Stacks[i];
            string key = BoardSaver.StackKey(i);
            string? problem = SettledStack(stack)
                ?? Stored(prefs, key, ShownText.Of(stack), stack.Count == 0)
                ?? ReadsBack(key, ShownText.Of(stack), text => BoardTexts.Cards(BoardTexts.ReadStack(text, stack.Capacity)));
            if (problem != null)
            {
                return problem;
            }
        }

        var drawer = manager.Drawer;
        if (drawer.Cards.Count != drawer.CardPoints.Count)
        {
            return $"the pile holds {drawer.Cards.Count} cards on {drawer.CardPoints.Count} places";
        }

        // An unsaved pile is the one dealt at set-up, before anything was played from it.
        if (prefs.HasKey(StoredKeys.Drawer.Name))
        {
            string? problem = Stored(prefs, StoredKeys.Drawer.Name, ShownText.Of(drawer), false)
                ?? ReadsBack(StoredKeys.Drawer.Name, ShownText.Of(drawer), text => BoardTexts.Cards(BoardTexts.ReadPile(text, drawer.CardPoints.Count)));
            if (problem != null)
            {
                return problem;
            }
        }

        var discarder = manager.Discarder;
        bool anyFilled = discarder.Holders.Any(h => h.IsFilled);
        string? holders = Stored(prefs, StoredKeys.Discarder.Name, ShownText.Of(discarder), !anyFilled)
            ?? ReadsBack(StoredKeys.Discarder.Name, ShownText.Of(discarder), text => BoardTexts.Holders(BoardTexts.ReadHolders(text, discarder.Holders.Count)));
        if (holders != null)
        {
            return holders;
        }

        string lockText = ShownText.Of(manager.BombCardDrawer);
        return Stored(prefs, StoredKeys.BombCardDrawer.Name, lockText, manager.BombCardDrawer.IsLocked);
    }

    /// <summary>A stack at rest has run all its merges: nothing left to merge, room for its cards, and every 2048 gone.</summary>
    public static string? SettledStack(CardStack stack)
    {
        if (stack.Count > stack.Capacity)
        {
            return $"a stack holds {stack.Count} cards, more than its {stack.Capacity}";
        }

        if (StackRules.Next(stack.RuleCards(), 0).Kind != StackStepKind.None)
        {
            return $"a stack at rest still has a merge pending: {ShownText.Of(stack)}";
        }

        foreach (var card in stack.Cards)
        {
            if (card.Value >= 2048)
            {
                return $"a stack at rest holds a card of {card.Value}: {ShownText.Of(stack)}";
            }
        }

        return null;
    }

    /// <summary>The stored text must be the part's state; an absent key is fine only while the part is as set-up left it.</summary>
    private static string? Stored(IPreferenceStore prefs, string key, string state, bool absentAllowed)
    {
        if (!prefs.HasKey(key))
        {
            return absentAllowed ? null : $"\"{key}\" is not stored but the part holds {state}";
        }

        string stored = prefs.GetString(key, "");
        return stored == state ? null : $"\"{key}\" stores {stored} but the part holds {state}";
    }

    /// <summary>The game's own reader must take the text back whole, so the next start shows the same board.</summary>
    private static string? ReadsBack(string key, string text, Func<string, string> readAndWrite)
    {
        string again = readAndWrite(text);
        return again == text ? null : $"\"{key}\" read back by the game gives {again}, not {text}";
    }
}
