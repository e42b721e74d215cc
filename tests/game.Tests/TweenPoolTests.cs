namespace Tilefall.Game.Tests;

/// <summary>The tween pools are filled when the main scene is built; nothing the game then does may grow them.</summary>
public class TweenPoolTests
{
    [Fact]
    public void A_busy_level_played_to_its_end_takes_every_tween_from_the_pool()
    {
        using var game = new TestGame(new GameOptions { PlayLevel = 11, Autoplay = true, QuitAfterRun = true });
        var host = game.Host;
        Startup.ToMainScene(game);
        var (tweens, sequences) = (host.Tweens.TweensMade, host.Tweens.SequencesMade);

        for (var i = 0; i < 60 * 300 && !host.QuitRequested; i++) host.Step(Startup.Frame);

        Assert.Single(host.Events.Of("win"));
        Assert.Equal((tweens, sequences), (host.Tweens.TweensMade, host.Tweens.SequencesMade));
    }

    [Fact]
    public void The_menu_and_its_panels_take_every_tween_from_the_pool()
    {
        using var menu = new MenuFixture();
        var host = menu.Host;
        var (tweens, sequences) = (host.Tweens.TweensMade, host.Tweens.SequencesMade);

        menu.Tap("TopBar/ButtonSetting");
        menu.Frames(60);
        menu.Tap("TopBar/ButtonShowRate");
        menu.Frames(60);
        menu.Tap("TabHot");
        // Long enough for the menu song's loop to come round.
        menu.Frames(60 * 20);

        Assert.Equal((tweens, sequences), (host.Tweens.TweensMade, host.Tweens.SequencesMade));
    }
}
