using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The undo button beside the hint, and what <c>U</c> and the pad's Back ask for: the last move taken
/// back for <c>undoPrice</c> coins. The button shows the price, greyed while the coins fall short or no
/// move stands; asked then, a short message says why and nothing changes.
/// </summary>
public sealed class UndoControl : Component
{
    public const int DefaultPrice = 100;
    public const float MessageSeconds = 2f;

    private Button? _button;
    private Label? _price;
    private Label? _message;
    private float _messageLeft;
    private bool? _shownAvailable;

    /// <summary>The undo button of the world's game screen, while one is up.</summary>
    public static UndoControl? In(World world) => world.Services.Find<UndoControl>();

    /// <summary>What an undo costs, from the game settings; never below zero.</summary>
    public int Price => PriceIn(World);

    public static int PriceIn(World world) => Math.Max(0, GameSettings.Of(world)?.UndoPrice ?? DefaultPrice);

    /// <summary>The message shown, while it shows; null otherwise.</summary>
    public string? Message => _messageLeft > 0f ? _message?.Text : null;

    /// <summary>Scene wiring: the button, its price label and the line for the short message.</summary>
    public void Configure(Button button, Label price, Label message)
    {
        _button = button;
        _price = price;
        _message = message;
        button.Click += () => Request(World);
    }

    protected override void OnCreated() => World.Services.Add(this);

    protected override void OnDestroyed()
    {
        World.Services.Remove(this);
    }

    /// <summary>
    /// Takes back the last move when it can, paying its price; otherwise says why in the short message
    /// (too few coins, or no move to take back) and changes nothing.
    /// </summary>
    public static UndoRefusal Request(World world)
    {
        var manager = world.Services.Find<GamePlayManager>();
        if (manager == null)
        {
            return UndoRefusal.NoMove;
        }

        var refusal = manager.CheckUndo();
        var coins = world.Services.Get<ResourceManager>();
        int price = PriceIn(world);
        if (refusal == UndoRefusal.None && coins.Coins < price)
        {
            refusal = UndoRefusal.TooFewCoins;
        }

        if (refusal == UndoRefusal.None)
        {
            refusal = manager.TakeBack(() => coins.Coins -= price);
        }

        var shown = In(world);
        switch (refusal)
        {
            case UndoRefusal.TooFewCoins:
                shown?.Say($"An undo costs {price} coins");
                break;
            case UndoRefusal.NoMove:
                shown?.Say("No move to undo");
                break;
            case UndoRefusal.GameOver:
                shown?.Say("The game is over");
                break;
        }

        return refusal;
    }

    private void Say(string text)
    {
        if (_message == null)
        {
            return;
        }

        _message.Text = text;
        _message.SceneObject.SetActive(true);
        _messageLeft = MessageSeconds;
    }

    protected override void Update()
    {
        if (_messageLeft > 0f)
        {
            _messageLeft -= World.Time.DeltaTime;
            if (_messageLeft <= 0f)
            {
                _message?.SceneObject.SetActive(false);
            }
        }

        var manager = World.Services.Find<GamePlayManager>();
        bool available = manager != null && manager.Undo is { HasMove: true } && !manager.Model.IsGameOver
            && World.Services.Get<ResourceManager>().Coins >= Price;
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
