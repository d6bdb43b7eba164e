using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The undo button beside the hint, and what <c>U</c> and the pad's Back ask for: the last move taken
/// back for <c>undoPrice</c> coins. The button shows the price, greyed while the coins fall short or no
/// move stands; asked then, the board's answer says why and nothing changes.
/// </summary>
public sealed class UndoControl : Component
{
    public const int DefaultPrice = 100;

    private Button? _button;
    private Label? _price;
    private Vector3 _place;
    private bool? _shownAvailable;
    private GamePlayManager? _board;
    private ResourceManager? _coins;
    private BoardAnswer? _answer;

    /// <summary>What an undo costs, from the game settings; never below zero.</summary>
    public int Price => PriceIn(World);

    public static int PriceIn(World world) => Math.Max(0, GameSettings.Of(world)?.UndoPrice ?? DefaultPrice);

    /// <summary>The reason shown, while it shows; null otherwise.</summary>
    public string? Message => _answer?.Line;

    /// <summary>Scene wiring: the screen whose moves it takes back and whose answer says no, the coins it costs, the button, its price label and where the button stands on the board.</summary>
    public void Configure(GameScreen screen, ResourceManager coins, Button button, Label price, Vector3 place)
    {
        _coins = coins;
        _board = screen.Board;
        _answer = screen.Answer;
        _button = button;
        _price = price;
        _place = place;
        button.Click += () => Request();
    }

    /// <summary>
    /// Takes back the last move when it can, paying its price; otherwise says why in the short message
    /// (too few coins, or no move to take back) and changes nothing.
    /// </summary>
    public UndoRefusal Request()
    {
        var manager = _board;
        if (manager is not { IsLive: true })
        {
            return UndoRefusal.NoMove;
        }

        var refusal = manager!.CheckUndo();
        var coins = _coins!;
        int price = Price;
        if (refusal == UndoRefusal.None && coins.Coins < price)
        {
            refusal = UndoRefusal.TooFewCoins;
        }

        if (refusal == UndoRefusal.None)
        {
            refusal = manager.TakeBack(() => coins.Coins -= price);
        }

        switch (refusal)
        {
            case UndoRefusal.TooFewCoins:
                Say(Tr.N("An undo costs {0} coin", "An undo costs {0} coins", price));
                break;
            case UndoRefusal.NoMove:
                Say(Tr.T("No move to undo"));
                break;
            case UndoRefusal.GameOver:
                Say(Tr.T("The game is over"));
                break;
        }

        return refusal;
    }

    private void Say(string text) => _answer?.Refuse(_place, text);

    protected override void Update()
    {
        var manager = _board;
        bool available = manager is { IsLive: true } && manager.Undo is { HasMove: true } && !manager.Model.IsGameOver
            && _coins!.Coins >= Price;
        if (available == _shownAvailable || _price == null || _button == null)
        {
            return;
        }

        _shownAvailable = available;
        _price.Text = Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _price.Color = available ? UiPalette.Gold : UiPalette.MutedText;
        if (_button.TargetGraphic is { } face)
        {
            face.Color = available ? UiPalette.PanelInset : UiPalette.PanelInset.WithAlpha(0.5f);
        }
    }
}
