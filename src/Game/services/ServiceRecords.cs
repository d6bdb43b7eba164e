using System.Text.Json.Serialization;

namespace Doubledeck.Game.Services;

/// <summary>The generated reader of the shipped settings, so a native build reads them with no reflection.</summary>
[JsonSourceGenerationOptions(MaxDepth = 16)]
[JsonSerializable(typeof(GameSettings))]
public sealed partial class ServiceRecords : JsonSerializerContext;
