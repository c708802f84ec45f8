using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BlobMerge.Engine;

/// <summary>
/// Plain records as JSON: public fields by name in declaration order, one line, missing keys keep the
/// record's initial values, unknown keys are ignored, null fields are left out. Numbers are invariant.
/// </summary>
public static class JsonRecord
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Stored records stay readable: no \uXXXX for quotes or non-ASCII text.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses a record; throws <see cref="JsonException"/> on text that is not a record of this type.</summary>
    public static T Deserialize<T>(string json) where T : new() =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"'{typeof(T).Name}' record is null.");

    /// <summary>Parses a record, or logs why not and answers false.</summary>
    public static bool TryDeserialize<T>(string json, out T value, Logger? log = null) where T : new()
    {
        try
        {
            value = Deserialize<T>(json);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            log?.Error($"Cannot read {typeof(T).Name} record: {e.Message}");
            value = new T();
            return false;
        }
    }
}
