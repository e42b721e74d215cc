/*
 * Checks the menu's top tabs: which cards each one shows, the hint on an empty favourites list,
 * and a second press on the current tab. Tabs are pressed through the view, then the tests compare
 * the visible card ids with the menu's tab index, where Hot is 2.
 */
namespace Tilefall.Game.Tests;

public sealed class TabTests
{
    [Fact]
    public void Hot_tab_shows_status_2_only()
    {
        using var menu = new MenuFixture();
        menu.Tap("TabHot");
        Assert.Equal(2, menu.Menu.idMenuToped);
        Assert.Equal(new[] { 2, 5 }, menu.Shown());
    }
}

public sealed class EmptyTabTests
{
    [Fact]
    public void An_empty_favourites_tab_says_how_to_fill_it_and_the_line_goes_with_the_first_favourite()
    {
        using var menu = new MenuFixture();
        var hint = menu.Host.Scenes.Current!.Find("Canvas/GAMEMENU/LevelList")!.RequireComponent<EmptyListHint>().txtHint!;
        // Asks for activity in the whole hierarchy, so a hint under a hidden parent counts as not
        // shown.
        bool Shown() => hint.Owner.ActiveInHierarchy;
        Assert.False(Shown());
        menu.Tap("TabFavourites");
        Assert.Empty(menu.Shown());
        Assert.True(Shown());
        Assert.Equal(EmptyListHint.NoFavourites, hint.Text);
        menu.Tap("TabAll");
        Assert.False(Shown());
        // The favourite is set from the All tab, since the empty tab has no card to press.
        menu.Tap("GAMEMENU/Levels/1/ButtonFAV");
        menu.Tap("TabFavourites");
        Assert.Equal(new[] { 1 }, menu.Shown());
        Assert.False(Shown());
    }
}

public sealed class ShownTabTests
{
    [Fact]
    public void Pressing_the_tab_already_shown_plays_the_click_and_changes_nothing_else()
    {
        using var menu = new MenuFixture();
        menu.Tap("TabHot");
        // Counted after the first press, so the second must add exactly one click.
        var clicks = menu.Host.Events.Of("sfx").Count(e => e.GetProperty("clip").GetString() == "Click_Bottom");

        menu.Tap("TabHot");

        Assert.Equal(clicks + 1, menu.Host.Events.Of("sfx").Count(e => e.GetProperty("clip").GetString() == "Click_Bottom"));
        Assert.Equal((2, 2), (menu.Menu.idMenuToping, menu.Menu.idMenuToped));
        Assert.Equal(new[] { 2, 5 }, menu.Shown());
        Assert.Equal(new[] { "tab_off", "tab_off", "tab_on", "tab_off" }, menu.Menu.lstButtonTop.Select(b => b.Picture!.Name));
        Assert.Equal(new[] { 0.5f, 0.5f, 1f, 0.5f }, menu.Menu.lstTextButtonTop.Select(l => l.Alpha));
    }
}
