using System.Text.Json;

namespace Tilefall.Platform;

/// <summary>
/// One value of a parsed JSON document, with its path from the root ("Level[3].price")
/// so that a wrong shape is reported where it is. Reading a value as the wrong kind,
/// or a member or element that is not there, throws <see cref="JsonFormatException"/>.
/// </summary>
public readonly struct JsonValue
{
    private readonly JsonElement _element;
    private readonly string? _path;

    internal JsonValue(JsonElement element, string path, string? document)
    {
        _element = element;
        _path = path;
        Document = document;
    }

    /// <summary>Parses JSON text; see <see cref="JsonReader.Parse"/>.</summary>
    public static JsonValue Parse(string text, string? document = null) => JsonReader.Parse(text, document);

    /// <summary>Where this value sits in its document; empty for the root.</summary>
    public string Path => _path ?? "";

    /// <summary>The name of the document, for messages.</summary>
    public string? Document { get; }

    public JsonKind Kind => _element.ValueKind switch
    {
        JsonValueKind.Object => JsonKind.Object,
        JsonValueKind.Array => JsonKind.Array,
        JsonValueKind.Number => JsonKind.Number,
        JsonValueKind.String => JsonKind.String,
        JsonValueKind.True or JsonValueKind.False => JsonKind.Bool,
        _ => JsonKind.Null,
    };

    /// <summary>A member of an object; throws when this is not an object or has no such member.</summary>
    public JsonValue this[string name]
    {
        get
        {
            RequireKind(JsonKind.Object, "an object");
            if (TryGet(name, out var member)) return member;
            throw Fail($"missing member \"{name}\"");
        }
    }

    /// <summary>A member of an object; false when this is not an object or the member is absent.</summary>
    public bool TryGet(string name, out JsonValue member)
    {
        if (_element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var e))
        {
            member = new JsonValue(e, Path.Length == 0 ? name : $"{Path}.{name}", Document);
            return true;
        }
        member = default;
        return false;
    }

    public bool Has(string name) => TryGet(name, out _);

    /// <summary>Number of elements of an array; throws when this is not an array.</summary>
    public int Count
    {
        get
        {
            RequireKind(JsonKind.Array, "an array");
            return _element.GetArrayLength();
        }
    }

    /// <summary>An element of an array, from 0; throws when this is not an array or the index is out of range.</summary>
    public JsonValue this[int index]
    {
        get
        {
            var count = Count;
            if (index < 0 || index >= count) throw Fail($"no element {index} (the array has {count})");
            return new JsonValue(_element[index], $"{Path}[{index}]", Document);
        }
    }

    /// <summary>
    /// A whole number that fits 32 bits. Written with a fraction or exponent it is
    /// accepted when its value is whole (3.0, 1e2); 1.5, text and the rest throw.
    /// </summary>
    public int AsInt()
    {
        if (_element.ValueKind == JsonValueKind.Number)
        {
            if (_element.TryGetInt32(out var i)) return i;
            if (_element.TryGetDouble(out var d) && d == Math.Floor(d))
            {
                if (d >= int.MinValue && d <= int.MaxValue) return (int)d;
                throw Fail($"expected a 32-bit integer, found {Describe()}");
            }
            if (_element.TryGetInt64(out _)) throw Fail($"expected a 32-bit integer, found {Describe()}");
        }
        throw Fail($"expected an integer, found {Describe()}");
    }

    /// <summary>Any number, as single precision.</summary>
    public float AsFloat()
    {
        if (_element.ValueKind == JsonValueKind.Number && _element.TryGetDouble(out var d))
        {
            var f = (float)d;
            if (float.IsFinite(f)) return f;
        }
        throw Fail($"expected a number, found {Describe()}");
    }

    /// <summary>The text of a string value; numbers and the rest throw.</summary>
    public string AsString()
    {
        if (_element.ValueKind == JsonValueKind.String) return _element.GetString()!;
        throw Fail($"expected a string, found {Describe()}");
    }

    public bool AsBool()
    {
        if (_element.ValueKind is JsonValueKind.True or JsonValueKind.False) return _element.GetBoolean();
        throw Fail($"expected true or false, found {Describe()}");
    }

    /// <summary>A shape error at this value, for loaders that check more than kinds ("id must be 1 or more").</summary>
    public JsonFormatException Fail(string detail) => new(Document, Path, detail);

    private void RequireKind(JsonKind kind, string what)
    {
        if (Kind != kind) throw Fail($"expected {what}, found {Describe()}");
    }

    // How a found value is shown in a message: scalars as written, containers by kind.
    private string Describe()
    {
        switch (_element.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return "an array";
            case JsonValueKind.Undefined: return "nothing";
            case JsonValueKind.String:
                var text = _element.GetRawText();
                return text.Length > 42 ? text[..40] + "...\"" : text;
            default:
                return _element.GetRawText();
        }
    }

    public override string ToString() => _element.ValueKind == JsonValueKind.Undefined ? "" : _element.GetRawText();
}
