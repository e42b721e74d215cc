namespace Tilefall.Game;

/// <summary>The steps of an import, as the progress bar names them.</summary>
public static class ImportStep
{
    public const string Reading = "Reading";
    public const string FindingBeat = "Finding the beat";
    public const string Charting = "Charting";
}
