using System.Text.Json.Serialization;

namespace Engine.Tests.Json;

[JsonSerializable(typeof(TestAdConfig))]
internal sealed partial class TestJsonContext : JsonSerializerContext;
