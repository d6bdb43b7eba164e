using System.Text.Json.Serialization;

namespace Engine.Tests;

/// <summary>Generated metadata for the test records, written the way the game's own context is.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 16)]
[JsonSerializable(typeof(JsonAndUrlTests.Save))]
[JsonSerializable(typeof(JsonAndUrlTests.Mixed))]
[JsonSerializable(typeof(JsonAndUrlTests.Entry))]
[JsonSerializable(typeof(ResourceAndRandomTests.Settings))]
internal sealed partial class TestRecords : JsonSerializerContext;
