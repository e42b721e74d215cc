namespace Tilefall.Content;

/// <summary>One note or chord of a score as it sounds, placed on the song's clock.</summary>
public sealed record ScoreNote(
    string Voice,
    int Channel,
    int[] Keys,
    double StartSeconds,
    double EndSeconds,
    double HeldBeats,
    int Velocity,
    bool Charted)
{
    public bool IsDual => Keys.Length >= 2;

    /// <summary>Held for two beats or more: the chart shows it as a long tile.</summary>
    public bool IsLong => HeldBeats >= 2.0 - 1e-9;
}
