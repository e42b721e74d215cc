using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tilefall.Platform;

/// <summary>
/// Opens web links (store page, privacy policy) in the desktop browser. Only absolute
/// http and https addresses go out, and they go to the system's opener as one argument,
/// never through a shell, so a link can neither run a command nor open a local file.
/// In dry-run mode (tests, headless runs) links are only recorded.
/// </summary>
public sealed class UrlOpener
{
    private readonly DebugLog _log;
    private readonly EventLog _events;
    private readonly List<string> _opened = new();
    // Links that could not be opened, for the game to say so on screen; filled from the opener's thread too.
    private readonly ConcurrentQueue<string> _failed = new();

    private readonly string? _program;

    /// <param name="program">The opener to start instead of the system's (tests); it gets the link as its one argument.</param>
    public UrlOpener(DebugLog log, EventLog events, bool dryRun, string? program = null)
    {
        _log = log;
        _events = events;
        DryRun = dryRun;
        _program = program;
    }

    public bool DryRun { get; }

    /// <summary>The next link that could not be opened (as it was given), oldest first; false when none is waiting.</summary>
    public bool TakeFailure(out string url)
    {
        if (_failed.TryDequeue(out var taken))
        {
            url = taken;
            return true;
        }
        url = "";
        return false;
    }

    /// <summary>Every link accepted, in order, as it was passed on.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>True when <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || url != url.Trim()) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens the link; false (with one log line) when it is refused or no browser could be started.</summary>
    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            _log.Log("url refused: " + Printable(url));
            _failed.Enqueue(url ?? "");
            return false;
        }
        var target = uri!.AbsoluteUri;
        _opened.Add(target);
        _events.Event("url").Field("url", target).Field("dry", DryRun).End();
        if (DryRun) return true;
        try
        {
            // Started, never waited for: a browser that is slow or missing cannot hold up the game.
            var process = Process.Start(StartInfo(target));
            if (process == null)
            {
                _failed.Enqueue(target);
                return false;
            }
            // The opener finds no browser only after it started: its exit code says so.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                try
                {
                    if (process.ExitCode != 0) _failed.Enqueue(target);
                }
                catch (InvalidOperationException) { }
                process.Dispose();
            };
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Log($"url: no browser could be started for {target} ({e.Message})");
            _failed.Enqueue(target);
            return false;
        }
    }

    private ProcessStartInfo StartInfo(string url)
    {
        ProcessStartInfo info;
        if (_program != null) info = new ProcessStartInfo(_program);
        else if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        }
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        return info;
    }

    // Refused links may be anything; keep the log to one readable line.
    private static string Printable(string? url)
    {
        if (url == null) return "(null)";
        var chars = url.Select(c => char.IsControl(c) ? '?' : c).Take(200);
        return "\"" + string.Concat(chars) + "\"";
    }
}
