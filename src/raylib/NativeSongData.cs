using System.Runtime.InteropServices;

namespace Tilefall.RaylibBackend;

/// <summary>
/// A song's encoded bytes in unmanaged memory. raylib's music streams keep reading
/// the buffer they were opened on for as long as they play, so the bytes must not
/// move or be collected: they live here until the clip that owns them is gone and
/// no stream uses them (every live voice holds its clip).
/// </summary>
public sealed unsafe class NativeSongData
{
    private IntPtr _pointer;

    public NativeSongData(ReadOnlySpan<byte> data)
    {
        Length = data.Length;
        _pointer = Marshal.AllocHGlobal(Math.Max(1, data.Length));
        data.CopyTo(new Span<byte>((void*)_pointer, data.Length));
    }

    public int Length { get; }

    public byte* Pointer => (byte*)_pointer;

    public bool IsFreed => _pointer == IntPtr.Zero;

    /// <summary>Frees the bytes now; only once no stream can read them any more.</summary>
    public void Free()
    {
        var p = Interlocked.Exchange(ref _pointer, IntPtr.Zero);
        if (p != IntPtr.Zero) Marshal.FreeHGlobal(p);
        GC.SuppressFinalize(this);
    }

    ~NativeSongData()
    {
        var p = Interlocked.Exchange(ref _pointer, IntPtr.Zero);
        if (p != IntPtr.Zero) Marshal.FreeHGlobal(p);
    }
}
