/*
 * Pins two limits on large numbers: the short text CompactNumber.Format makes for a badge, and the
 * score the levels object keeps in the game scene. The first test is a plain call with no world.
 * The second loads the main scene with consent already stored, sets score and multiplier directly,
 * then pushes merge steps through ShowStep.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

public sealed class NumberLimitTests
{
    /// <summary>
    /// Digits are cut, so 999,999 gives 999k and 1,991,632 gives 1.9M, where rounding would give
    /// 1,000k and 2.0M.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9_999L, "9,999")]
    [InlineData(10_000L, "10k")]
    [InlineData(999_999L, "999k")]
    [InlineData(1_000_000L, "1.0M")]
    [InlineData(1_991_632L, "1.9M")]
    [InlineData(12_345_678L, "12M")]
    [InlineData(999_999_999L, "999M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(int.MaxValue + 1L, "2.1B")]
    public void Badges_show_at_most_four_figures_cut_not_rounded(long value, string shown) =>
        Assert.Equal(shown, CompactNumber.Format(value));

    [Theory]
    [InlineData(int.MaxValue - 10, 2048, 5, 1)]
    [InlineData(0, 2048, 8, int.MaxValue)]
    public void The_score_stops_at_the_largest_int_instead_of_wrapping(int score, int value, int combo, int multiplier)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        using var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Main, 3);
        var levels = GameScreen.Of(World.Current!)?.Levels!;
        levels.Score = score;
        levels.Multiplier = multiplier;

        // The merge is shown twice, so the second gain is added to a score that should already
        // stand at the limit.
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, value, combo), Vector2.Zero);
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, value, combo), Vector2.Zero);

        Assert.Equal(int.MaxValue, levels.Score);
        Assert.Equal(int.MaxValue, levels.Shown.BestScore);
        Assert.True(levels.Level > 0 && levels.ElapsedScoreForNextLevel >= 0 && levels.ScoreToNextLevel > 0);
    }
}
