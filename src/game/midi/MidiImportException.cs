namespace Tilefall.Game;

/// <summary>A MIDI file the import refuses; the message is the reason, as the player reads it.</summary>
public sealed class MidiImportException(string reason) : Exception(reason)
{
}
