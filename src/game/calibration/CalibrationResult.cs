namespace Tilefall.Game;

/// <summary>What a calibration run came to: an offset to save, or why there is none.</summary>
public readonly record struct CalibrationResult(bool Accepted, int OffsetMs, float MedianMs, float SpreadMs, string? Refusal);
