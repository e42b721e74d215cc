namespace Tilefall.Content;

/// <summary>A charted melody note as heard in the decoded song.</summary>
public sealed record ChartSource(double OnsetMs, bool Dual, bool Long, double HeldMs);
