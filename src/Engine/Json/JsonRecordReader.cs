using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Json;

/// <summary>
/// Fills a plain record from a JSON object by member name, using the caller's source-generated metadata
/// (for example <c>JsonRecordReader.Read(text, AppJsonContext.Default.AdConfig)</c>).
/// </summary>
/// <remarks>
/// The rules hold whatever options the caller's context was generated with:
/// <list type="bullet">
/// <item>members the record does not have are ignored;</item>
/// <item>names match case-sensitively ("bannerid" does not fill <c>BannerID</c>);</item>
/// <item>a missing member, or a JSON null, leaves the record's field at its default (null for a text);</item>
/// <item>an empty or whitespace text, malformed text, trailing text after the object, a top-level value
/// that is not an object (array, number, string, true/false, null), a member given twice, and a number,
/// boolean, array or object where a text is expected all throw <see cref="JsonReadException"/>;</item>
/// <item>numbers are never read from strings nor strings from numbers; comments and trailing commas are malformed.</item>
/// </list>
/// </remarks>
public static class JsonRecordReader
{
    private static readonly ConditionalWeakTable<JsonSerializerOptions, JsonSerializerOptions> StrictCopies = new();

    /// <exception cref="JsonReadException">The text breaks one of the rules above.</exception>
    public static T Read<T>(string text, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(typeInfo);
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new JsonReadException($"The JSON text is empty; expected an object for {typeof(T).Name}.");
        }
        var utf8 = Encoding.UTF8.GetBytes(text);
        CheckTopLevelIsObject(utf8, typeof(T).Name);
        T? record;
        try
        {
            record = JsonSerializer.Deserialize(utf8, Strict(typeInfo));
        }
        catch (JsonException ex)
        {
            var where = string.IsNullOrEmpty(ex.Path) || ex.Path == "$" ? "" : $" at {ex.Path}";
            throw new JsonReadException($"The JSON text does not fit {typeof(T).Name}{where}: {ex.Message}", ex);
        }
        return record ?? throw new JsonReadException($"The JSON text yields no {typeof(T).Name}.");
    }

    private static void CheckTopLevelIsObject(byte[] utf8, string typeName)
    {
        var reader = new Utf8JsonReader(utf8);
        JsonTokenType token;
        try
        {
            reader.Read();
            token = reader.TokenType;
        }
        catch (JsonException ex)
        {
            throw new JsonReadException($"The JSON text is malformed: {ex.Message}", ex);
        }
        if (token != JsonTokenType.StartObject)
        {
            throw new JsonReadException($"The JSON text holds {Describe(token)} at the top level; expected an object for {typeName}.");
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    /// <summary>The caller's metadata under our fixed reading rules; a copy of its options is made once and kept.</summary>
    private static JsonTypeInfo<T> Strict<T>(JsonTypeInfo<T> typeInfo)
    {
        var options = typeInfo.Options;
        if (IsStrict(options))
        {
            return typeInfo;
        }
        var strict = StrictCopies.GetValue(options, static o => new JsonSerializerOptions(o)
        {
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            AllowDuplicateProperties = false,
        });
        return (JsonTypeInfo<T>)strict.GetTypeInfo(typeof(T));
    }

    private static bool IsStrict(JsonSerializerOptions o) =>
        !o.PropertyNameCaseInsensitive
        && o.UnmappedMemberHandling == JsonUnmappedMemberHandling.Skip
        && o.NumberHandling == JsonNumberHandling.Strict
        && o.ReadCommentHandling == JsonCommentHandling.Disallow
        && !o.AllowTrailingCommas
        && !o.AllowDuplicateProperties;
}
