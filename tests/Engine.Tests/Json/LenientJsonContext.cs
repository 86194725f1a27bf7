using System.Text.Json.Serialization;

namespace Engine.Tests.Json;

/// <summary>A context generated with looser options than the reader's rules.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(TestAdConfig))]
internal sealed partial class LenientJsonContext : JsonSerializerContext;
