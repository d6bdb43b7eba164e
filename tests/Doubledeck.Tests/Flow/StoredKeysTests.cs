/*
 * Checks the save file against StoredKeys, the table that names each fixed entry and its kind. One
 * test has a bot play a game, restarts, plays on and then looks up the names found in the file.
 * The other checks that the table's names are distinct and cannot be taken for a stack's.
 */
using Doubledeck.Driving;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>The save file holds only entries of the game's one table of stored keys, each of its kind.</summary>
public sealed class StoredKeysTests
{
    [Fact]
    public void Every_entry_a_played_game_leaves_in_the_file_is_in_the_table_with_its_kind()
    {
        using var dir = new TempDir();
        // The run is disposed at the end of this block, before the file is read.
        using (var run = new GameRun(dir.Path))
        {
            run.RunScript($"click {ButtonNames.ConsentYes}");
            run.Run(new BotRunner(run.World, new GreedyBrain(), 1, _ => { }).Run());
            run.Restart();
            run.UntilPlayable();
            run.RunScript("key M", "drag drawer stack 0", "settle");
            run.Restart();
        }

        using var saved = SaveFile.Read(dir.Path);
        var ints = saved.RootElement.GetProperty("ints").EnumerateObject().Select(p => p.Name).ToList();
        var strings = saved.RootElement.GetProperty("strings").EnumerateObject().Select(p => p.Name).ToList();
        var table = StoredKeys.Fixed.ToDictionary(k => k.Name);
        // The stacks are not in the fixed table, so their five names are made by the same method
        // the table offers for them.
        var stacks = Enumerable.Range(0, 5).Select(i => StoredKeys.Stack(i).Name).ToHashSet();

        // An unknown name looks up as null, which is not a StoredInt either, so one test catches
        // both a stray name and an entry of the wrong kind.
        Assert.DoesNotContain(ints, name => table.GetValueOrDefault(name) is not StoredInt);
        Assert.DoesNotContain(strings, name => !stacks.Contains(name) && table.GetValueOrDefault(name) is not StoredText);
        // A played game, a finished one and a new move: the file holds far more than the consent answer.
        Assert.Superset(new[] { "Score", "Level", "BEST_SCORE", "TOTAL_GAME_COUNT", "IsSoundEnable", "IsGameOvered" }.ToHashSet(), ints.ToHashSet());
        // The first set is the one required. Without these two checks, an almost empty file would
        // pass the ones above.
        Assert.Superset(new[] { "Stack_0", "_drawer" }.ToHashSet(), strings.ToHashSet());
    }

    [Fact]
    public void No_two_entries_share_a_name_and_none_is_a_stacks()
    {
        var names = StoredKeys.Fixed.Select(k => k.Name).ToList();

        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // A fixed name with this prefix could collide with a name made from a stack's number.
        Assert.DoesNotContain(names, name => name.StartsWith("Stack_", StringComparison.Ordinal));
        Assert.Equal(["Stack_0", "Stack_10"], new[] { StoredKeys.Stack(0).Name, StoredKeys.Stack(10).Name });
    }
}
