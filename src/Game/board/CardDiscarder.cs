using System.Text.Json.Serialization;
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Board;

/// <summary>A short column of discard holders; a thrown-away card is destroyed and its holder keeps only its colour.</summary>
public sealed class CardDiscarder : Component, ISerializable
{
    private int _discardCardCount = 3;
    private float _normalizedHeight = 1.5f;
    private Template<DiscardCardHolder>? _holderPrefab;
    private SceneObject? _container;
    private readonly List<DiscardCardHolder> _holders = new();

    public event Action? Updated;

    public float CardScale { get; private set; } = 1f;

    public float Height => CardScale * _normalizedHeight;

    public bool IsFilled => GetNextHolderToFill() == null;

    /// <summary>Whether a card of this kind may be thrown away at all: a star never is.</summary>
    public static bool Takes(CardType type) => type != CardType.Star;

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

    public DiscardCardHolder? GetNextHolderToFill()
    {
        foreach (var holder in _holders)
        {
            if (!holder.IsFilled)
            {
                return holder;
            }
        }

        return null;
    }

    public void DiscardCard(Card card)
    {
        var holder = GetNextHolderToFill() ?? throw new InvalidOperationException("Every discard holder is filled.");
        holder.DiscardCard(card);
        Updated?.Invoke();
    }

    public void ClearHolder(DiscardCardHolder holder)
    {
        holder.Clear();
        Updated?.Invoke();
    }

    public string ToSave()
    {
        var save = new HoldersSave();
        foreach (var holder in _holders)
        {
            save.Saves.Add(new DiscardCardData { IsFilled = holder.IsFilled, Color = holder.Color });
        }

        return JsonRecord.Serialize(save, BoardRecords.Default.DiscarderSave);
    }

    /// <summary>Reads the whole text before any holder changes; entries past the last holder have nowhere to go.</summary>
    public void Restore(string json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return;
        }

        var save = JsonRecord.Deserialize(json, BoardRecords.Default.DiscarderSave);
        var entries = save.Saves ?? new List<DiscardCardData>();
        int used = Math.Min(entries.Count, _holders.Count);
        for (int i = 0; i < used; i++)
        {
            if (entries[i] == null)
            {
                throw CardRecords.NullEntry();
            }

            // The reader turns an overlong number into infinity, which could never be written back.
            var color = entries[i].Color;
            if (entries[i].IsFilled && !(InUnitRange(color.R) && InUnitRange(color.G) && InUnitRange(color.B) && InUnitRange(color.A)))
            {
                throw new InvalidDataException($"Holder {i} is filled with a colour outside 0 to 1.");
            }
        }

        for (int i = 0; i < used; i++)
        {
            _holders[i].Restore(entries[i].IsFilled, entries[i].Color);
        }
    }

    private static bool InUnitRange(float channel) => channel is >= 0f and <= 1f;

    public sealed class DiscardCardData
    {
        [JsonPropertyName("isFilled")]
        public bool IsFilled { get; set; }
        [JsonPropertyName("color")]
        public Color Color { get; set; }
    }

    public sealed class HoldersSave
    {
        [JsonPropertyName("_saves")]
        public List<DiscardCardData> Saves { get; set; } = new();
    }
}
