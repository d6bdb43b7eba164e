using Game;

namespace Doubledeck.Driving;

/// <summary>A snapshot of what a player sees on the board, for a bot to decide on.</summary>
public sealed class BoardView
{
    public List<List<SimCard>> Stacks { get; } = new();

    public int Capacity { get; private set; }

    public SimCard Top { get; private set; }

    public SimCard? Next { get; private set; }

    public bool BombUnlocked { get; private set; }

    public bool HolderFree { get; private set; }

    public static BoardView Read(GamePlayManager manager)
    {
        var view = new BoardView();
        foreach (var stack in manager.Stacks)
        {
            var cards = new List<SimCard>();
            // A stack enumerates top first; bots keep bottom first like the saved record.
            foreach (var card in stack)
            {
                cards.Insert(0, SimCard.Of(card));
            }

            view.Stacks.Add(cards);
            view.Capacity = stack.MAXCardCount;
        }

        var pile = manager.Drawer.Cards;
        view.Top = SimCard.Of(pile[0]);
        view.Next = pile.Count > 1 ? SimCard.Of(pile[1]) : null;
        view.BombUnlocked = !manager.BombCardDrawer.IsLocked;
        view.HolderFree = !manager.Discarder.IsFilled;
        return view;
    }
}
