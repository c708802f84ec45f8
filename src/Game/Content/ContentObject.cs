using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Sorvelle;

/// <summary>One JSON object of a content file; remembers which keys were read so unknown ones are reported.</summary>
public sealed class ContentObject
{
    readonly ContentReader _reader;
    readonly JsonElement _element;
    readonly HashSet<string> _read = new(StringComparer.Ordinal);

    internal ContentObject(ContentReader reader, JsonElement element, string path)
    {
        _reader = reader;
        _element = element;
        Path = path;
    }

    public string Path { get; }

    public string Child(string key) => Path.Length == 0 ? key : Path + "." + key;

    /// <summary>Reports a problem of one field of this object.</summary>
    public void Error(string key, string message) => _reader.Error(Child(key), message);

    /// <summary>Reports a problem at a path this object handed out, such as a list element's.</summary>
    public void ErrorAt(string path, string message) => _reader.Error(path, message);

    /// <summary>Reports a value of one field that was adjusted to a rule.</summary>
    public void Warning(string key, string message) => _reader.Warning(Child(key), message);

    public bool Has(string key) => _element.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    bool TryGet(string key, out JsonElement value)
    {
        _read.Add(key);
        return _element.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    void Missing(string key) => _reader.Error(Child(key), "is missing");

    public int Int(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue, bool required = false) =>
        OptionalInt(key, min, max, required) ?? defaultValue;

    public int? OptionalInt(string key, int min = int.MinValue, int max = int.MaxValue, bool required = false)
    {
        if (!TryGet(key, out var v))
        {
            if (required) Missing(key);
            return null;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            _reader.Error(Child(key), "must be a whole number");
            return null;
        }
        return InRange(key, i, min, max) ? i : null;
    }

    public float Float(string key, float defaultValue, float min = float.MinValue, float max = float.MaxValue, bool required = false)
    {
        if (!TryGet(key, out var v))
        {
            if (required) Missing(key);
            return defaultValue;
        }
        if (!TryReadFloat(v, out var f))
        {
            _reader.Error(Child(key), "must be a number");
            return defaultValue;
        }
        return InRange(key, f, min, max) ? f : defaultValue;
    }

    public bool Bool(string key, bool defaultValue)
    {
        if (!TryGet(key, out var v)) return defaultValue;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        _reader.Error(Child(key), "must be true or false");
        return defaultValue;
    }

    public string? String(string key, bool required = false)
    {
        if (!TryGet(key, out var v))
        {
            if (required) Missing(key);
            return null;
        }
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        _reader.Error(Child(key), "must be a text");
        return null;
    }

    /// <summary>A named choice; the names are listed in the error so the author sees what is allowed.</summary>
    public T Choice<T>(string key, IReadOnlyDictionary<string, T> names, T defaultValue, bool required = false)
    {
        var text = String(key, required);
        if (text is null) return defaultValue;
        if (names.TryGetValue(text, out var value)) return value;
        _reader.Error(Child(key), $"must be one of {string.Join(", ", names.Keys.Select(n => '"' + n + '"'))}, not \"{text}\"");
        return defaultValue;
    }

    /// <summary>A point written as [x, y].</summary>
    public Vector2 Point(string key, Vector2 defaultValue, bool required = false)
    {
        if (!TryGet(key, out var v))
        {
            if (required) Missing(key);
            return defaultValue;
        }
        return ReadPoint(v, Child(key)) ?? defaultValue;
    }

    internal Vector2? ReadPoint(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && TryReadFloat(v[0], out var x) && TryReadFloat(v[1], out var y))
            return new Vector2(x, y);
        _reader.Error(path, "must be a point [x, y] of two numbers");
        return null;
    }

    /// <summary>The elements of a list with their paths ("bubbles[2]"); nothing (with an error) when it is not a list.</summary>
    public IReadOnlyList<(JsonElement Element, string Path)> List(string key, bool required = false)
    {
        if (!TryGet(key, out var v))
        {
            if (required) Missing(key);
            return [];
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            _reader.Error(Child(key), "must be a list");
            return [];
        }
        var result = new List<(JsonElement, string)>();
        var i = 0;
        foreach (var item in v.EnumerateArray()) result.Add((item, $"{Child(key)}[{i++}]"));
        return result;
    }

    public IReadOnlyList<Vector2> Points(string key, bool required = false)
    {
        var result = new List<Vector2>();
        foreach (var (element, path) in List(key, required))
            if (ReadPoint(element, path) is { } p) result.Add(p);
        return result;
    }

    /// <summary>The objects of a list; elements that are not objects are reported and skipped.</summary>
    public IReadOnlyList<ContentObject> Objects(string key, bool required = false)
    {
        var result = new List<ContentObject>();
        foreach (var (element, path) in List(key, required))
            if (_reader.Object(element, path) is { } o) result.Add(o);
        return result;
    }

    public ContentObject? Object(string key, bool required = false)
    {
        if (!TryGet(key, out var v))
        {
            if (required) Missing(key);
            return null;
        }
        return _reader.Object(v, Child(key));
    }

    /// <summary>Reads the raw value of a key whose form the caller decides (a text or a list, for instance).</summary>
    public JsonElement? Raw(string key) => TryGet(key, out var v) ? v : null;

    /// <summary>Reports every key that no reader asked for: a misspelt field must not silently fall back to its default.</summary>
    public void RejectUnknownKeys(string what)
    {
        foreach (var p in _element.EnumerateObject())
            if (!_read.Contains(p.Name))
                _reader.Error(Child(p.Name), $"is not a field of {what}");
    }

    bool InRange<TNumber>(string key, TNumber value, TNumber min, TNumber max) where TNumber : INumber<TNumber>, IMinMaxValue<TNumber>
    {
        var hasMin = min != TNumber.MinValue;
        var hasMax = max != TNumber.MaxValue;
        if (value >= min && value <= max) return true;
        var text = hasMin && hasMax ? $"must be between {Format(min)} and {Format(max)}"
            : hasMin ? $"must be ≥ {Format(min)}"
            : $"must be ≤ {Format(max)}";
        _reader.Error(Child(key), text);
        return false;
    }

    static string Format<TNumber>(TNumber n) where TNumber : INumber<TNumber> => n.ToString(null, CultureInfo.InvariantCulture);

    static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) return false;
        f = (float)d;
        return float.IsFinite(f);
    }
}
