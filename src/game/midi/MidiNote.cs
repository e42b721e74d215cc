namespace Tilefall.Game;

/// <summary>One sounding note of a MIDI file: channel 0..15 (9 is the drum channel), times in ticks and seconds.</summary>
public sealed record MidiNote(int Track, int Channel, int Key, int Velocity, long StartTick, long EndTick, double Start, double End);
