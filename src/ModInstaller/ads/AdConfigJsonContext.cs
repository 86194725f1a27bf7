using System.Text.Json.Serialization;

namespace ModInstaller.Ads;

/// <summary>Compiled JSON metadata for the remote ad configuration, so reading it needs no reflection.</summary>
[JsonSourceGenerationOptions(AllowDuplicateProperties = false)]
[JsonSerializable(typeof(AdConfig))]
internal sealed partial class AdConfigJsonContext : JsonSerializerContext
{
}
