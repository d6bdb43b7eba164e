using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The finished games' records as replays: found by how far back the game was, read and checked whole
/// before anything plays, and played to their end against the history entry they are shown for.
/// </summary>
public static class Replays
{
    /// <summary>The board every record is of: the game's own shape and draw table.</summary>
    public static BoardRules Rules(World world) => BoardSettings.Of(world).Rules(CardTypeDetails.Of(world).Odds());

    /// <summary>
    /// The record of the <paramref name="back"/>-th most recent finished game (1 = the last), checked to
    /// play back to its end. Throws <see cref="ReplayUnavailableException"/>, saying why in a line, when
    /// there is no such game or its record cannot be read.
    /// </summary>
    public static PlayRecord Find(World world, int back)
    {
        var career = world.Services.Get<CareerStats>();
        var history = career.History;
        int games = history.Count;
        string? text = career.RecordText(back);
        if (text == null)
        {
            throw new ReplayUnavailableException(games == 0
                ? "no finished game to replay yet"
                : $"no game {back} back: the history holds {games} finished game{(games == 1 ? "" : "s")}");
        }

        if (text.Length == 0)
        {
            throw new ReplayUnavailableException($"game {back} back has no record (it was finished before records were kept, or was too long to keep)");
        }

        try
        {
            var rules = Rules(world);
            var record = PlayRecord.Parse(text, rules);
            var end = new Playback(rules, record).PlayToEnd().Progress;
            var entry = history[^back];
            if (end.Score != entry.Score || end.Level != entry.Level)
            {
                throw new ReplayUnavailableException($"the record of game {back} back ends on a score of {end.Score} at level {end.Level}, not on the {entry.Score} at level {entry.Level} the history holds");
            }

            return record;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            throw new ReplayUnavailableException($"the record of game {back} back cannot be read: {ex.Message}");
        }
    }

    /// <summary>The challenge code of the <paramref name="back"/>-th most recent finished game, found and checked as <see cref="Find"/> does.</summary>
    public static string ShareCode(World world, int back) => ChallengeCode.Make(Find(world, back), Rules(world));

    /// <summary>
    /// The game a challenge code holds, checked to play to its end, with the board it ends on. Throws
    /// <see cref="ReplayUnavailableException"/>, saying why in a line, for a code that is damaged, of a later
    /// version or another board, or whose moves do not play.
    /// </summary>
    public static (PlayRecord Record, Progress End, int Moves) ReadCode(World world, string code)
    {
        try
        {
            var rules = Rules(world);
            var record = ChallengeCode.Read(code, rules);
            var playback = new Playback(rules, record);
            var end = playback.PlayToEnd().Progress;
            return (record, end, playback.CardMoves);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            throw new ReplayUnavailableException(ex.Message.StartsWith("the code", StringComparison.Ordinal) ? ex.Message : $"the code's game cannot be played: {ex.Message}");
        }
    }
}
