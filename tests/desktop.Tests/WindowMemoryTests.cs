using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

public class WindowMemoryTests
{
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    [Theory]
    // saved x, y, w, h, monitor; monitors there now; expected x, y, w, h, monitor
    [InlineData(100, 50, 540, 960, 0, 2, 100, 50, 540, 960, 0)]        // as it was
    [InlineData(2100, 20, 540, 960, 1, 2, 2100, 20, 540, 960, 1)]      // on the second monitor
    [InlineData(2100, 20, 540, 960, 1, 1, 690, 60, 540, 960, 0)]       // that monitor is gone: centred on the first
    [InlineData(-5000, 40, 540, 960, 0, 2, 690, 60, 540, 960, 0)]      // far off every monitor
    [InlineData(1880, 40, 540, 960, 0, 1, 690, 60, 540, 960, 0)]       // only a sliver of its title bar shows
    [InlineData(1800, 40, 540, 900, 0, 2, 1800, 40, 540, 900, 0)]      // across both monitors, title bar on them
    [InlineData(100, 1070, 540, 960, 0, 2, 690, 60, 540, 960, 0)]      // title bar under the bottom edge
    [InlineData(10, 10, 4000, 3000, 0, 2, 10, 10, 1920, 1080, 0)]      // larger than its monitor
    [InlineData(10, 10, 20, 20, 0, 2, 10, 10, 180, 320, 0)]            // smaller than the least size
    public void A_saved_place_is_fitted_onto_the_monitors_there_are(int x, int y, int w, int h, int monitor, int monitors,
        int ex, int ey, int ew, int eh, int emonitor)
    {
        var areas = new[] { Left, Right }.Take(monitors).ToArray();
        var fitted = WindowMemory.Fit(new WindowPlace(x, y, w, h, false, monitor), areas);
        Assert.Equal(new WindowPlace(ex, ey, ew, eh, false, emonitor), fitted);
    }

    [Fact]
    public void Fullscreen_is_kept_and_nothing_is_fitted_without_a_monitor()
    {
        var saved = new WindowPlace(10, 10, 540, 960, true, 0);
        Assert.True(WindowMemory.Fit(saved, [Left])!.Value.Fullscreen);
        Assert.Null(WindowMemory.Fit(saved, []));
    }

    [Fact]
    public void A_place_survives_the_store_and_nothing_saved_reads_as_none()
    {
        var store = new MemoryKeyValueStore();
        Assert.Null(WindowMemory.Load(store));
        var place = new WindowPlace(-300, 25, 600, 1000, true, 1);
        WindowMemory.Save(store, place);
        Assert.Equal(place, WindowMemory.Load(store));
    }
}

[Collection("raylib")]
public class WindowMemoryRunTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private static SqliteKeyValueStore Open(string data) =>
        SqliteKeyValueStore.Open(Path.Combine(data, "progress.db"), new DebugLog(new EventLog(() => 0)));

    [WindowFact]
    public void The_window_opens_where_the_last_launch_left_it_and_keeps_that_place()
    {
        var data = _temp.File("data");
        var run = DesktopProcess.Run(["--seconds", "1.5", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        WindowPlace first;
        using (var store = Open(data))
        {
            first = WindowMemory.Load(store) ?? throw new Xunit.Sdk.XunitException("no window place saved");
            Assert.True(first.Width >= WindowMemory.MinWidth && first.Height >= WindowMemory.MinHeight, first.ToString());
            // As if the player had moved and resized it before closing.
            WindowMemory.Save(store, new WindowPlace(40, 30, 300, 560, false, 0));
        }

        run = DesktopProcess.Run(["--seconds", "1.5", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        using (var store = Open(data))
        {
            // Read back from the window itself when it closed: it stood where it was put.
            var place = WindowMemory.Load(store)!.Value;
            Assert.Equal((300, 560, false), (place.Width, place.Height, place.Fullscreen));
            Assert.True(Math.Abs(place.X - 40) <= 40 && Math.Abs(place.Y - 30) <= 40, place.ToString());
        }
    }
}
