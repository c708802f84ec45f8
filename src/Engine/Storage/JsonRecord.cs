using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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

    /// <summary>Deeper than any record we write; a deeper text is damage, not data.</summary>
    public const int MaxDepth = 64;

    static readonly ConcurrentDictionary<Type, HashSet<string>> RequiredKeys = new();

    /// <summary>
    /// Reads a record and says whether it came back whole: every field our writer stores is there, with
    /// the right type, and nothing else is. Missing, null or unknown fields give a partial read (the
    /// value holds defaults for them); text that is not this record at all gives a damaged one.
    /// </summary>
    public static RecordRead<T> Read<T>(string json) where T : new()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            return RecordRead<T>.Damaged($"is not valid JSON ({e.Message})");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return RecordRead<T>.Damaged($"holds a {root.ValueKind}, not a record");
            T value;
            try
            {
                value = root.Deserialize<T>(Options) ?? throw new JsonException("the record is null");
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
            {
                return RecordRead<T>.Damaged($"cannot be read ({e.Message})");
            }
            // 1e300 reads into a float field as infinity, which no save can write: such a record is damage.
            try { Serialize(value); }
            catch (ArgumentException)
            {
                return RecordRead<T>.Damaged("holds a number beyond the range of its field");
            }
            var gaps = new List<string>();
            FindGaps(root, typeof(T), "", gaps);
            return gaps.Count == 0
                ? RecordRead<T>.Whole(value)
                : RecordRead<T>.Partial(value, "does not read back whole: " + string.Join("; ", gaps.Take(4)) + (gaps.Count > 4 ? " …" : ""));
        }
    }

    static void FindGaps(JsonElement element, Type type, string path, List<string> gaps)
    {
        var info = Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when element.ValueKind == JsonValueKind.Object:
                var members = info.Properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
                foreach (var key in Required(info))
                {
                    if (!element.TryGetProperty(key, out var v)) gaps.Add($"{path}{key} is missing");
                    else if (v.ValueKind == JsonValueKind.Null) gaps.Add($"{path}{key} is null");
                }
                foreach (var p in element.EnumerateObject())
                {
                    if (!members.TryGetValue(p.Name, out var member)) gaps.Add($"{path}{p.Name} is not a field of {type.Name}");
                    else FindGaps(p.Value, member.PropertyType, $"{path}{p.Name}.", gaps);
                }
                break;
            case JsonTypeInfoKind.Enumerable when element.ValueKind == JsonValueKind.Array && info.ElementType is { } elementType:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    var at = $"{path.TrimEnd('.')}[{i++}]";
                    if (item.ValueKind == JsonValueKind.Null && !elementType.IsValueType) gaps.Add($"{at} is null");
                    else FindGaps(item, elementType, at + ".", gaps);
                }
                break;
        }
    }

    /// <summary>The keys our writer stores for a fresh instance: members that are null by default are optional.</summary>
    static HashSet<string> Required(JsonTypeInfo info) => RequiredKeys.GetOrAdd(info.Type, _ =>
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (info.CreateObject?.Invoke() is not { } fresh) return keys;
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(fresh, info.Type, Options));
        foreach (var p in doc.RootElement.EnumerateObject()) keys.Add(p.Name);
        return keys;
    });
}
