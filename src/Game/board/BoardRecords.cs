using System.Text.Json.Serialization;

namespace Doubledeck.Game.Board;

/// <summary>
/// The generated readers and writers of the board's saved parts, its card type table and its settings, so a native
/// build reads them with no reflection. Fields count as members; the depth cap keeps a hostile text shallow.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 16)]
[JsonSerializable(typeof(CardListRecord), TypeInfoPropertyName = "CardList")]
[JsonSerializable(typeof(CardRecord), TypeInfoPropertyName = "CardEntry")]
[JsonSerializable(typeof(List<CardRecord>), TypeInfoPropertyName = "CardEntries")]
[JsonSerializable(typeof(HoldersRecord), TypeInfoPropertyName = "Holders")]
[JsonSerializable(typeof(CardTypeDetails))]
[JsonSerializable(typeof(BoardSettings))]
[JsonSerializable(typeof(CardTypeDetails.CardDetails), TypeInfoPropertyName = "CardTypeRow")]
[JsonSerializable(typeof(List<CardTypeDetails.CardDetails>), TypeInfoPropertyName = "CardTypeRows")]
public sealed partial class BoardRecords : JsonSerializerContext;
