using System.Text.Json.Serialization;
using MyGame;

/// <summary>
/// The generated readers and writers of every record the game stores or ships, so a native build
/// reads its data with no reflection. Fields count as members; the depth cap keeps a hostile text shallow.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 16)]
[JsonSerializable(typeof(CardStack.CardsSave), TypeInfoPropertyName = "StackSave")]
[JsonSerializable(typeof(CardDrawer.CardsSave), TypeInfoPropertyName = "DrawerSave")]
[JsonSerializable(typeof(CardDiscarder.DisCardsSave), TypeInfoPropertyName = "DiscarderSave")]
[JsonSerializable(typeof(CardStack.CardDetails), TypeInfoPropertyName = "StackCard")]
[JsonSerializable(typeof(List<CardStack.CardDetails>), TypeInfoPropertyName = "StackCards")]
[JsonSerializable(typeof(CardDrawer.CardDetails), TypeInfoPropertyName = "DrawerCard")]
[JsonSerializable(typeof(List<CardDrawer.CardDetails>), TypeInfoPropertyName = "DrawerCards")]
[JsonSerializable(typeof(CardTypeDetails))]
[JsonSerializable(typeof(CardTypeDetails.CardDetails), TypeInfoPropertyName = "CardTypeRow")]
[JsonSerializable(typeof(List<CardTypeDetails.CardDetails>), TypeInfoPropertyName = "CardTypeRows")]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(BoardSettings))]
public sealed partial class GameRecords : JsonSerializerContext;
