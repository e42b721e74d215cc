using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>A data folder that cannot hold the progress: the player is told, and the event log does not claim commits.</summary>
public sealed class SaveWarningTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilefall-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static ViewObject Panel(MenuFixture menu) => menu.Host.Scenes.Current!.Find("Canvas/GAMEMENU/SaveWarning/PANEL")!;

    [Fact]
    public void A_store_that_cannot_reach_its_file_brings_up_the_panel_over_the_menu_and_logs_no_commit()
    {
        // A folder where the database file should be: it can never be opened, as with a read-only folder.
        var path = Path.Combine(_folder, "progress.db");
        Directory.CreateDirectory(path);
        using var store = SqliteKeyValueStore.Open(path, new DebugLog(new EventLog(() => 0)));
        using var menu = new MenuFixture(store: store);
        menu.Frames(2);

        Assert.True(Panel(menu).ActiveInHierarchy);
        var why = Panel(menu).Find("txtWhy")!.RequireComponent<TextLabel>().Text;
        Assert.Equal("The data folder cannot be written to.", why);
        Assert.Equal("the data folder cannot be written to", Assert.Single(menu.Host.Events.Of("save-warning")).GetProperty("why").GetString());
        // The first run's wipe and keys happened, but only in memory.
        Assert.Empty(menu.Host.Events.Of("store"));
        Assert.Contains(menu.Host.Events.Of("unsaved"), e => e.TryGetProperty("wipe", out _));
        Assert.Contains(menu.Host.Events.Of("unsaved"), e => e.TryGetProperty("key", out var k) && k.GetString() == "KEY_OPENGAME");

        menu.Tap("GAMEMENU/SaveWarning/PANEL/ButtonOK");
        Assert.False(Panel(menu).ActiveSelf);
        menu.Frames(30);
        Assert.False(Panel(menu).ActiveSelf);
        Assert.Single(menu.Host.Events.Of("save-warning"));
    }

    [Fact]
    public void Saving_that_stops_during_a_run_is_told_back_in_the_menu_not_over_the_field()
    {
        var store = new RivalStore();
        using var menu = new MenuFixture(store: store);
        Assert.False(Panel(menu).ActiveSelf);
        Assert.NotEmpty(menu.Host.Events.Of("store"));

        menu.Tap("GAMEMENU/Levels/1/ButtonPlay");
        menu.Frames(120);
        var gameMenu = menu.Host.Scenes.Current!.Find("Canvas/GAMEMENU")!;
        Assert.False(gameMenu.ActiveSelf);
        store.UnsavedReason = "the disk is full";
        menu.Frames(30);
        Assert.Empty(menu.Host.Events.Of("save-warning"));

        // Back in the menu, as Home on the end screen brings it.
        gameMenu.SetActive(true);
        menu.Frames(1);
        Assert.True(Panel(menu).ActiveInHierarchy);
        Assert.Equal("The disk is full.", Panel(menu).Find("txtWhy")!.RequireComponent<TextLabel>().Text);
    }
}
