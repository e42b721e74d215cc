namespace Tilefall.Game;

/// <summary>What a MIDI level adds to its folder for keysound mode: the keys of its tiles and the song without the melody.</summary>
public sealed record KeysoundFiles(string KeysJson, byte[] Song, string SongExtension);
