using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilefall.RaylibBackend;

/// <summary>
/// The window's mouse button presses and releases in the order they happened, as the keys
/// already are. raylib keeps only the button's state: it polls the window's events once a frame,
/// and a press and its release taken in by the same poll (a quick click from a touchpad, a remote
/// desktop or a tool) leave it up, as if nothing had happened. raylib's bindings offer nothing
/// else: no queue of buttons, and the windowing library inside the native raylib is not exported.
/// On Linux its functions are still named in the library's symbol table, so the button callback
/// is found there and ours goes in front of raylib's own, which it calls on: raylib sees what it
/// saw before, and the game sees every transition. Where it cannot be found (another platform,
/// another build) <see cref="Installed"/> stays false and the state is polled as before.
/// </summary>
public static unsafe class MouseButtonQueue
{
    /// <summary>One transition of a button: pressed or released, where the pointer was then (window pixels).</summary>
    public readonly record struct Transition(int Button, bool Down, Vector2 Position);

    private const int MaxQueued = 64;
    private static readonly List<Transition> Queue = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> Previous;

    public static bool Installed { get; private set; }

    // Looked up once a process: 0 not yet, -1 not to be had.
    private static nint SetCallback;

    /// <summary>Puts the callback in front of raylib's for the window now open; true when it is in.</summary>
    public static bool TryInstall()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !OperatingSystem.IsLinux()) return Installed = false;
        if (SetCallback == 0) SetCallback = FindInRaylib("glfwSetMouseButtonCallback") is var found and not 0 ? found : -1;
        if (SetCallback == -1) return Installed = false;
        // Each window has callbacks of its own, so this runs for every window opened; a second
        // call for the same window must not make ours its own predecessor.
        var install = (delegate* unmanaged[Cdecl]<nint, nint, nint>)SetCallback;
        var ours = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
        var previous = install(window, ours);
        if (previous != ours) Previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        Queue.Clear();
        return Installed = true;
    }

    /// <summary>Moves the transitions since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<Transition> into)
    {
        into.AddRange(Queue);
        Queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Runs inside raylib's poll of the window's events, on the main thread.
        if (Queue.Count < MaxQueued && action is 0 or 1) Queue.Add(new Transition(button, action == 1, Raylib.GetMousePosition()));
        if (Previous != null) Previous(window, button, action, mods);
    }

    /// <summary>Test hook: a transition as the window would report it.</summary>
    internal static void Inject(int button, bool down, Vector2 position) => Queue.Add(new Transition(button, down, position));

    internal static void ForgetForTests()
    {
        Queue.Clear();
        Installed = false;
        Previous = null;
    }

    /// <summary>
    /// The address of a function of the loaded native raylib that its symbol table names but its
    /// exports do not. The table is checked against an exported function first, so a library that
    /// is not the file read is never called into.
    /// </summary>
    internal static nint FindInRaylib(string name)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return 0;
            if (!NativeLibrary.TryGetExport(raylib, "GetWindowHandle", out var known)) return 0;
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdrAddress)) return 0;
            var dladdr = (delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdrAddress;
            DlInfo info;
            if (dladdr(known, &info) == 0 || info.FileName == 0) return 0;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null || !File.Exists(path)) return 0;
            var symbols = ElfSymbols(File.ReadAllBytes(path), "GetWindowHandle", name);
            if (symbols[0] == 0 || symbols[1] == 0 || info.Base + (nint)symbols[0] != known) return 0;
            return info.Base + (nint)symbols[1];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table (0 for each not found).</summary>
    internal static ulong[] ElfSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (entrySize < 64 || sectionsAt <= 0 || sectionsAt + (long)entrySize * count > elf.Length) return found;
        for (var s = 0; s < count; s++)
        {
            var section = elf.Slice((int)(sectionsAt + (long)s * entrySize), entrySize);
            // SHT_SYMTAB: the full table, the functions that are not exported included.
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2) continue;
            var tableAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var tableSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= count || tableAt < 0 || tableAt + tableSize > elf.Length) return found;
            var strings = elf.Slice((int)(sectionsAt + (long)link * entrySize), entrySize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt < 0 || stringsAt + stringsSize > elf.Length) return found;
            var table = elf.Slice((int)tableAt, (int)tableSize);
            var text = elf.Slice((int)stringsAt, (int)stringsSize);
            for (var at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                // STT_FUNC only.
                if ((symbol[4] & 0xf) != 2) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= text.Length) continue;
                var end = text[nameAt..].IndexOf((byte)0);
                if (end < 0) continue;
                var symbolName = text.Slice(nameAt, end);
                for (var n = 0; n < names.Length; n++)
                    if (found[n] == 0 && symbolName.SequenceEqual(wanted[n]))
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
            return found;
        }
        return found;
    }
}
