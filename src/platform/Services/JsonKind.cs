namespace Tilefall.Platform;

/// <summary>What a JSON value holds.</summary>
public enum JsonKind
{
    Object,
    Array,
    Number,
    String,
    Bool,
    Null,
}
