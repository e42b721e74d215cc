namespace Tilefall.RaylibBackend;

/// <summary>
/// raylib's file helpers (the extension checks behind LoadWave and ExportWave among them) work in
/// static buffers of the library: two threads decoding or encoding at once can corrupt each
/// other's file names. Every such call off the main thread takes this lock.
/// </summary>
public static class RaylibFiles
{
    public static readonly Lock Gate = new();
}
