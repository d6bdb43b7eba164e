using System.Text.Json.Serialization;

namespace Doubledeck.Game.Scenes;

/// <summary>The generated reader of the game scene's configured values, so a native build reads them with no reflection.</summary>
[JsonSourceGenerationOptions(MaxDepth = 16)]
[JsonSerializable(typeof(BoardSettings))]
public sealed partial class SceneRecords : JsonSerializerContext;
