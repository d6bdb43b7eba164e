using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Scenes;

namespace Doubledeck.TestSupport;

/// <summary>
/// What must hold of a settled board: every part's stored text is its state, the texts rebuild the
/// same board in fresh parts, and each stack is one the game could have left (no merge pending, within
/// its capacity, no 2048 left on it). Returns what is wrong rather than asserting, so a soak in the
/// bench can use it too.
/// </summary>
public static class BoardInvariants
{
    /// <summary>Fresh parts are built far off the board, where no pointer ever goes.</summary>
    private static readonly Vector3 Aside = new(1000f, 1000f, 0f);

    public static string? Check(World world, GamePlayManager manager, IPreferenceStore prefs)
    {
        var settings = world.Resources.LoadJson(BoardSettings.DefaultName, SceneRecords.Default.BoardSettings) ?? new BoardSettings();
        for (int i = 0; i < manager.Stacks.Count; i++)
        {
            var stack = manager.Stacks[i];
            string key = BoardSaver.StackKey(i);
            string? problem = SettledStack(stack)
                ?? Stored(prefs, key, stack.ToSave(), stack.Count == 0)
                ?? Rebuilt(key, stack.ToSave(), text =>
                {
                    var fresh = BoardTemplates.Stack(settings.CardSpacing, settings.StackCapacity).Instantiate(Aside, Quaternion.Identity);
                    fresh.Init(manager.CardScale, Card.UnitCardSize);
                    return (fresh.SceneObject, fresh);
                });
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
            string? problem = Stored(prefs, StoredKeys.Drawer.Name, drawer.ToSave(), false)
                ?? Rebuilt(StoredKeys.Drawer.Name, drawer.ToSave(), text =>
                {
                    var fresh = new SceneObject("FreshDrawer");
                    fresh.Transform.Position = Aside;
                    var part = fresh.AddComponent<CardDrawer>();
                    part.Configure(settings.DrawerVisibleCards, settings.DrawerCardSpacing, BoardTemplates.Card);
                    // Only the places: a full pile text replaces every card, so no random card is dealt here.
                    part.SetUpCardPoints();
                    return (fresh, part);
                });
            if (problem != null)
            {
                return problem;
            }
        }

        var discarder = manager.Discarder;
        bool anyFilled = discarder.Holders.Any(h => h.IsFilled);
        string? holders = Stored(prefs, StoredKeys.Discarder.Name, discarder.ToSave(), !anyFilled)
            ?? Rebuilt(StoredKeys.Discarder.Name, discarder.ToSave(), text =>
            {
                var fresh = new SceneObject("FreshDiscarder");
                fresh.Transform.Position = Aside;
                var part = fresh.AddComponent<CardDiscarder>();
                part.Configure(settings.DiscardHolderCount, settings.DiscardColumnHeight, BoardTemplates.Holder, fresh);
                part.Init(manager.CardScale);
                return (fresh, part);
            });
        if (holders != null)
        {
            return holders;
        }

        string lockText = manager.BombCardDrawer.ToSave();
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
            return $"a stack at rest still has a merge pending: {stack.ToSave()}";
        }

        foreach (var card in stack.Cards)
        {
            if (card.Value >= 2048)
            {
                return $"a stack at rest holds a card of {card.Value}: {stack.ToSave()}";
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

    private static string? Rebuilt(string key, string text, Func<string, (SceneObject Root, ISerializable Part)> make)
    {
        var (root, part) = make(text);
        try
        {
            part.Restore(text);
            string again = part.ToSave();
            return again == text ? null : $"\"{key}\" restored into a fresh part gives {again}, not {text}";
        }
        finally
        {
            SceneObject.Destroy(root);
        }
    }
}
