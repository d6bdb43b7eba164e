using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// ENTER CODE: a challenge code typed or pasted, read as it changes. A good code offers WATCH (its game
/// played back) and PLAY THIS DEAL (its start, with its score to beat); a bad one says in a line what
/// is wrong with it, and nothing is changed.
/// </summary>
public sealed class CodePanel : AnimatedPanel
{
    private TextField? _field;
    private Label? _message;
    private Button? _watch;
    private Button? _play;
    private CareerRecorder? _career;
    private (PlayRecord Record, Progress End, int Moves)? _code;

    /// <summary>The code's game, when the field holds a good one.</summary>
    public PlayRecord? Record => _code?.Record;

    public TextField? Field => _field;

    /// <summary>The line under the field: what the code holds, or what is wrong with it.</summary>
    public string Message => _message?.Text ?? "";

    /// <summary>Scene wiring: the field, the line under it, the two ways to take the code, the recorder timing the game on the board, and the window it pastes from.</summary>
    public void Configure(TextField field, Label message, Button watch, Button play, CareerRecorder career, WindowControl window)
    {
        _career = career;
        _field = field;
        _message = message;
        _watch = watch;
        _play = play;
        field.Clipboard = () => window.PasteText?.Invoke();
        field.Changed += Read;
        watch.Click += Watch;
        play.Click += Play;
        Read(field.Text);
    }

    /// <summary>The characters a code may be typed with; the reader ignores case and dashes.</summary>
    public static bool IsCodeCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c == '-';

    private void Read(string text)
    {
        _code = null;
        if (text.Length == 0)
        {
            Say(Tr.T("Type or paste a challenge code"), UiPalette.MutedText);
            return;
        }

        try
        {
            var code = Replays.ReadCode(World, text);
            _code = code;
            Say(Tr.F("SCORE {0} · LEVEL {1} · MOVES {2}", FigureText.Number(code.End.Score), FigureText.Number(code.End.Level), FigureText.Number(code.Moves)), UiPalette.Gold);
        }
        catch (ReplayUnavailableException ex)
        {
            Say(Problem(ex.Message), UiPalette.Red);
        }
    }

    /// <summary>One line a player can act on for each way a code fails; the reader's own words are for the log.</summary>
    private static string Problem(string reason)
    {
        if (reason.Contains("newer version", StringComparison.Ordinal))
        {
            return Tr.T("This code is from a newer version of the game");
        }

        if (reason.Contains("another shape", StringComparison.Ordinal))
        {
            return Tr.T("This code is of a game on another board");
        }

        return reason.StartsWith("the code's game cannot be played", StringComparison.Ordinal)
            ? Tr.T("This code's moves do not play")
            : Tr.T("This code is damaged: check it letter by letter");
    }

    private void Say(string text, Color color)
    {
        if (_message != null)
        {
            _message.Text = text;
            _message.Color = color;
        }

        bool good = _code != null;
        _watch!.Interactable = good;
        _play!.Interactable = good;
    }

    private void Watch()
    {
        if (_code is { } code)
        {
            // The replay plays on a copy of the store: the time played so far is kept first, as a chart bar's replay does.
            _career?.KeepTimePlayed();
            string text = _field?.Text ?? "";
            ReplayDirector.Watch(World, code.Record, reopen: ui => ui.ShowCodeWith(text));
        }
    }

    private void Play()
    {
        if (_code is { } code)
        {
            SideGameNote.Begin(World, _career, games => games.StartChallenge(code.Record, code.End.Score));
        }
    }
}
