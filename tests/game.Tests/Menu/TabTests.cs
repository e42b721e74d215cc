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
