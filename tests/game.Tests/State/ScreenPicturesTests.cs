using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// The window lets go of the pictures its next frame does not draw whenever the game asks; these
/// check that the game asks once each screen it leaves is hidden, and that the field's pictures
/// are not wanted while the menu is still on screen.
/// </summary>
public sealed class ScreenPicturesTests
{
    private static bool Under(ViewObject obj, ViewObject? screen)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == screen) return true;
        return false;
    }

    [Fact]
    public void Each_screen_left_behind_the_black_is_let_go_and_the_field_is_not_drawn_under_the_menu()
    {
        using var game = new TestGame(new GameOptions { PlayLevel = 1 });
        var host = game.Host;
        var asked = new List<(double T, string Drawn)>();
        var drawn = new List<ViewObject>();
        var fieldUnderMenu = 0;
        var menuFrames = 0;

        void Frames(int count, Func<bool>? until = null)
        {
            for (var i = 0; i < count && !(until?.Invoke() ?? false); i++)
            {
                host.Step(1f / 60f);
                if (LoadDataGame.instance is not { } load) continue;
                host.CollectDrawList(drawn);
                if (drawn.Any(o => Under(o, load.GAMEMENU)))
                {
                    menuFrames++;
                    if (drawn.Any(o => Under(o, load.GAMEPLAY))) fieldUnderMenu++;
                }
                if (!host.ReleaseHiddenPictures) continue;
                // As the window does: what this frame draws is kept, the rest goes.
                host.ReleaseHiddenPictures = false;
                var screens = new[] { ("loading", load.LoadOpen), ("menu", load.GAMEMENU), ("field", load.GAMEPLAY), ("download", load.LoadAB) }
                    .Where(s => s.Item2 != null && drawn.Any(o => Under(o, s.Item2))).Select(s => s.Item1);
                asked.Add((host.Time, string.Join(' ', screens)));
            }
        }

        Frames(30 * 60, () => SpawnNode.instance?.ButtonStart?.ActiveInHierarchy == true && !LoadDataGame.instance!.BGBlackFade!.Owner.ActiveSelf);
        Assert.True(SpawnNode.instance!.ButtonStart!.ActiveInHierarchy, "the level should have been laid out");
        LoadDataGame.instance!.LoadBackMenu();
        Frames(60);

        // Asked once the loading screen is gone (the menu fades in), once the menu is (the black alone
        // while the level is laid out) and once the field is (the menu fades in again).
        double At(string ev, string field, string value) =>
            host.Events.Of(ev).Single(e => e.GetProperty(field).ToString() == value).GetProperty("t").GetDouble();
        double Screen(string op, int step) =>
            host.Events.Of("screen").Single(e => e.GetProperty("op").GetString() == op && e.GetProperty("step").GetInt32() == step).GetProperty("t").GetDouble();
        Assert.Equal(3, asked.Count);
        Assert.InRange(asked[0].T, At("startup", "step", "bar-full") + 0.24, At("startup", "step", "menu"));
        Assert.Equal("menu", asked[0].Drawn);
        Assert.Equal(Screen("ShowLoadLocal", 2), asked[1].T, 3);
        Assert.Equal("", asked[1].Drawn);
        Assert.Equal(Screen("LoadBackMenu", 2), asked[2].T, 3);
        Assert.Equal("menu", asked[2].Drawn);
        Assert.True(menuFrames > 0);
        Assert.Equal(0, fieldUnderMenu);
        Assert.True(LoadDataGame.instance.GAMEMENU!.ActiveSelf);
    }
}
