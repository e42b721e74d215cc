using Raylib_cs;

namespace Tilefall.Desktop.Tests;

/// <summary>
/// One hidden raylib window for every in-process test that needs a graphics context, opened
/// on first use and kept until the process ends: raylib does not reliably open a window again
/// after one was closed (the new context crashed now and then in raylib's GL set-up).
/// Tests using it belong to the "raylib" collection.
/// </summary>
internal static class HiddenWindow
{
    private static bool _open;

    public static void Ensure()
    {
        if (_open) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "tests");
        _open = true;
    }
}
