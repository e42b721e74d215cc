/*
 * Runs the content server in the foreground until a stop signal arrives. Run picks the folders,
 * starts a ContentServer on all IPv4 interfaces, prints the addresses to use and then blocks on
 * the process's shared StopSignals. The server is disposed on the way out even if printing throws,
 * and a stop by signal returns 0.
 */
using System.Net;
using Tilefall.Platform;
using Tilefall.Server;

namespace Tilefall.Desktop;

/// <summary><c>tilefall serve</c>: the songs' content server on its own, until Ctrl+C or SIGTERM.</summary>
public static class ServeCommand
{
    /// <summary>The folders whose song files the game's own server hands out, the content folder's first.</summary>
    public static IReadOnlyList<string> SongFolders(string? contentDir)
    {
        var folders = new List<string>();
        if (contentDir != null) folders.Add(Path.Combine(contentDir, "bundles"));
        folders.Add(Path.Combine(AssetStore.FindAssetsDir(), "bundles"));
        return folders;
    }

    public static int Run(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        // Without a folder in the options, null leaves just the bundles folder of the assets.
        var folders = options.ServeDir != null ? new[] { options.ServeDir } : SongFolders(null);
        ContentServer server;
        try
        {
            server = ContentServer.StartAsync(folders, new IPEndPoint(IPAddress.Any, options.ServePort)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            stderr.WriteLine($"{DesktopOptions.ProgramName}: serve: cannot listen on port {options.ServePort}: {e.Message}");
            return DesktopParse.BadUsage;
        }

        var stop = StopSignals.Process;
        try
        {
            var port = server.Address.Port;
            stdout.WriteLine($"Serving the songs of {string.Join(", ", folders.Select(Path.GetFullPath))}");
            stdout.WriteLine($"  on this machine:   --content-server {server.SongBase}");
            stdout.WriteLine($"  from another one:  --content-server http://{Dns.GetHostName()}:{port}/song_");
            stdout.WriteLine("Ctrl+C stops the server.");
            stdout.Flush();
            stop.Wait();
        }
        finally
        {
            // The server goes first, while the signal's watchdog still runs: a Dispose that takes
            // over 3 seconds is cut short with exit code 130 or 143. LoopEnded then calls the
            // watchdog off.
            server.Dispose();
            stop.LoopEnded();
        }
        return 0;
    }
}
