namespace Tilefall.Game;

/// <summary>
/// A channel message other than a note (program, controller, pitch bend, pressure), kept
/// as the raw status and data bytes the synthesiser takes.
/// </summary>
public sealed record MidiMessage(int Track, int Channel, int Command, int Data1, int Data2, long Tick, double Time);
