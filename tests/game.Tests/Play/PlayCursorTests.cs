/*
 * Checks when the host hides the pointer, by steering a fake mouse through waiting, play, movement
 * and a lost run.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

public class PlayCursorTests
{
    private sealed class Mouse : IInputSource
    {
        public Vector2 At = new(100, 100);
        public void Poll(InputFrame frame, double gameTime) => frame.MousePosition = At;
    }

    [Fact]
    public void The_pointer_hides_while_tiles_fall_and_shows_when_moved_or_when_the_run_stops()
    {
        var mouse = new Mouse();
        using var f = new FieldFixture().Catalogue((1f, 0)).Chart(1, FieldFixture.Singles(20, 1500)).Open(1, input: mouse);
        // The pointer has already rested long enough to hide, so its showing below is due to the
        // waiting start tile and not to a short rest.
        Assert.True(f.Host.Time >= DisplayOptions.CursorRest);
        // Waiting for the start tile is not play.
        Assert.False(f.Host.HideCursor);
        f.Spawn.ButtonStart_Click();
        f.Host.Step(1f / 60f);
        Assert.True(f.Spawn.isRunNode);
        Assert.True(f.Host.HideCursor);

        mouse.At = new Vector2(130, 100);
        f.Host.Step(1f / 60f);
        Assert.True(f.Spawn.isRunNode);
        Assert.False(f.Host.HideCursor);
        // A lost run is play no more: the pointer stays for the continue offer.
        for (var i = 0; i < 600 && f.Spawn.isRunNode; i++) f.Host.Step(1f / 60f);
        // Outlasts the rest time, so the earlier mouse movement can no longer be what keeps the
        // pointer visible.
        f.Run(DisplayOptions.CursorRest + 0.1f);
        Assert.False(f.Host.HideCursor);
    }
}
