using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>A short column of discard holders; a thrown-away card leaves the board and its holder keeps only its colour.</summary>
public sealed class CardDiscarder : Component
{
    private int _discardCardCount = 3;
    private float _normalizedHeight = 1.5f;
    private Template<DiscardCardHolder>? _holderPrefab;
    private SceneObject? _container;
    private readonly List<DiscardCardHolder> _holders = new();

    public event Action? Updated;

    public float CardScale { get; private set; } = 1f;

    /// <summary>Scene wiring: where a thrown card goes back to; without one it is destroyed.</summary>
    public CardPool? Pool { get; set; }

    public float Height => CardScale * _normalizedHeight;

    /// <summary>The holders, top first.</summary>
    public IReadOnlyList<DiscardCardHolder> Holders => _holders;

    /// <summary>Scene wiring: holder count, column height in card scales, the holder template and the column's parent (this object when none).</summary>
    public void Configure(int discardCardCount, float normalizedHeight, Template<DiscardCardHolder> holderPrefab, SceneObject? container)
    {
        _discardCardCount = discardCardCount;
        _normalizedHeight = normalizedHeight;
        _holderPrefab = holderPrefab;
        _container = container;
    }

    public void Init(float cardScale)
    {
        CardScale = cardScale;
        GenerateHolders();
    }

    public void GenerateHolders()
    {
        if (_discardCardCount <= 0)
        {
            return;
        }

        var prefab = _holderPrefab ?? throw new InvalidOperationException("The discarder has no holder template.");
        var container = _container ?? SceneObject;
        float h = Height;
        float a = h / _discardCardCount;
        for (int i = 0; i < _discardCardCount; i++)
        {
            var holder = prefab.Instantiate(container);
            holder.Height = a;
            holder.Transform.Position = container.Transform.Position + (Vector3.UnitY * ((h / 2f) - (a / 2f) - (a * i)));
            _holders.Add(holder);
            holder.Clear();
        }
    }

    /// <summary>Throws the card into the holder the board chose; a holder already filled means the screen has drifted from the board.</summary>
    public void DiscardCard(Card card, int holder)
    {
        if ((uint)holder >= (uint)_holders.Count || _holders[holder].IsFilled)
        {
            throw new InvalidOperationException($"Holder {holder} cannot take a card: the board chose a holder the screen shows filled or has not got.");
        }

        _holders[holder].DiscardCard(card, Pool);
        Updated?.Invoke();
    }

    public void ClearHolder(DiscardCardHolder holder)
    {
        holder.Clear();
        Updated?.Invoke();
    }

    /// <summary>Shows each holder filled with its mark, or empty.</summary>
    public void Show(IReadOnlyList<HolderMark?> marks)
    {
        for (int i = 0; i < _holders.Count && i < marks.Count; i++)
        {
            if (marks[i] is { } mark)
            {
                _holders[i].ShowFilled(BoardTexts.ColorOf(mark));
            }
            else
            {
                _holders[i].Clear();
            }
        }
    }
}
