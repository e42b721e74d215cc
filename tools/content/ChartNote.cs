namespace Tilefall.Content;

/// <summary>One entry of a chart's "ListNote" array.</summary>
public sealed record ChartNote(int Id, int Start, int End, int Multi, int Type);
