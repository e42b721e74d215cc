/*
 * Plays a level frame by frame and checks that a pause stops the scroll, the tiles and the song
 * together and lets them go again in step. Tests queue input in FedInput or take its focus away,
 * and Steps or Trigger moves the host on so that the input is polled. Readings taken shortly after
 * the pause are compared with later ones to show that nothing moved. Field has to build its
 * fixture before Pause is read, because Pause goes through a static instance.
 */
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The pause in a level: what stops it, what it stops, and the three ways out of it.</summary>
public class PauseTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One poll takes at most one queued action, so actions queued together land in successive
    /// frames, in order. The focus flag is written on each poll and stays lost until a test sets it
    /// back.
    /// </summary>
    private sealed class FedInput : IInputSource
    {
        public readonly Queue<Action<InputFrame>> Next = new();
        public bool Focused = true;
        public void Poll(InputFrame frame, double gameTime)
        {
            frame.Focused = Focused;
            if (Next.Count > 0) Next.Dequeue()(frame);
        }
    }

    /// <summary>
    /// Only the key going down is sent, with no release after it. Inside this class the bare name
    /// means this method, so callers write Platform.Key for the enum.
    /// </summary>
    private static Action<InputFrame> Key(Key key) => fr => fr.Keys.Add(new KeyEvent(key, true));

    // The autoplayer keeps a long run alive; it presses nothing while the level is paused.
    private static FieldFixture Field(FedInput input, bool autoplay = false) =>
        new FieldFixture().Catalogue((10f, 0)).Chart(1, FieldFixture.Singles(60, 100)).Open(1, autoplay: autoplay, input: input);

    private static PauseManager Pause => PauseManager.instance!;

    /// <summary>
    /// Rounds rather than truncates, so a float quotient just under a whole number loses no frame:
    /// 0.1 s is 6 steps and 0.5 s is 30.
    /// </summary>
    private static void Steps(FieldFixture f, float seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) f.Host.Step(Frame);
    }

    /// <summary>How far the song is from where the scroll says it should be, in ms; the tiles are in time while this holds still.</summary>
    private static double SongAheadMs(FieldFixture f)
    {
        var spawn = f.Spawn;
        // Distance scrolled over speed is the time since the scroll began, and the song starts
        // timeDelay later. After 5 s of scroll with a delay of 1.5 s the song should be at 3.5 s;
        // at 3.502 s the result is +2 ms.
        var implied = spawn.sCoundingNode / spawn.SpeedSong - spawn.timeDelay;
        return (MusicManager.instance!.aSource!.Time - implied) * 1000;
    }

    /// <summary>
    /// Press and release go into separate frames, and the two steps consume exactly those two
    /// actions. The queue must be empty beforehand, or the steps would play older input instead.
    /// </summary>
    private static void Click(FedInput input, FieldFixture f, ViewObject button)
    {
        var at = Canvas.WorldToScreen(new Vector2(button.WorldPosition.X, button.WorldPosition.Y));
        input.Next.Enqueue(fr => { fr.MouseWentDown = true; fr.MouseHeld = true; fr.MousePosition = at; });
        input.Next.Enqueue(fr => { fr.MouseWentUp = true; fr.MousePosition = at; });
        f.Host.Step(Frame);
        f.Host.Step(Frame);
    }

    /// <summary>
    /// "click" sends real mouse input through the host, while "button" calls the component directly
    /// and so bypasses the pointer. "focus" leaves the focus lost after its frame; the test has to
    /// give it back.
    /// </summary>
    private static void Trigger(string how, FedInput input, FieldFixture f)
    {
        switch (how)
        {
            case "esc":
                input.Next.Enqueue(Key(Platform.Key.Escape));
                f.Host.Step(Frame);
                break;
            case "click":
                Click(input, f, f.Host.Scenes.Current!.Roots[0].Find("OnGame/ButtonPause")!);
                break;
            case "button":
                f.Host.Scenes.Current!.Roots[0].Find("OnGame/ButtonPause")!.RequireComponent<Button>().Click();
                f.Host.Step(Frame);
                break;
            case "focus":
                input.Focused = false;
                f.Host.Step(Frame);
                break;
        }
    }

    // The song starts 1.5 s or so after the start tile: a pause before it (0.5 s) must hold its start back as well.
    [Theory]
    [InlineData("esc", 0.5f)]
    [InlineData("esc", 3f)]
    [InlineData("button", 3f)]
    [InlineData("focus", 0.5f)]
    [InlineData("focus", 3f)]
    public void A_pause_stops_field_song_and_scroll_together_and_the_count_starts_them_in_step(string how, float after)
    {
        var input = new FedInput();
        using var f = Field(input, autoplay: true);
        f.Spawn.ButtonStart_Click();
        Steps(f, after);
        Trigger(how, input, f);
        Assert.True(Pause.isPaused);
        Assert.True(f.Host.Scenes.Current!.Roots[0].Find("PAUSE")!.ActiveSelf);
        Steps(f, 0.1f);
        var scrolled = f.Spawn.sCoundingNode;
        var tileY = f.Spawn.lstInfoNodePool[5].Owner.LocalY;
        var song = MusicManager.instance!.aSource!.Time;
        // Getting the focus back must not resume by itself: the equal readings 2 s later also
        // prove that the pause outlasts its cause.
        input.Focused = true;
        Steps(f, 2);
        Assert.Equal(scrolled, f.Spawn.sCoundingNode);
        Assert.Equal(tileY, f.Spawn.lstInfoNodePool[5].Owner.LocalY);
        Assert.Equal(song, MusicManager.instance!.aSource!.Time);
        Assert.Empty(f.Events("lose"));

        Pause.Button_Resume();
        // Stops 0.1 s short of the end of the count, where the last number shows and the scroll
        // has not moved. The 0.2 s step further down then crosses the end.
        Steps(f, PauseManager.CountStep * PauseManager.CountFrom - 0.1f);
        Assert.Equal(scrolled, f.Spawn.sCoundingNode);
        Assert.Equal("1", Pause.txtCount!.Text);
        Steps(f, 0.2f);
        Assert.False(Pause.isPaused);
        Assert.True(f.Spawn.sCoundingNode > scrolled);
        // Well into the song after the pause, the song is where the scroll puts it.
        Steps(f, 3f);
        // Even the pause at 0.5 s leaves over 3 s of scroll by now, well past the song's start, so
        // a start held back by the pause must have happened.
        Assert.True(MusicManager.instance!.aSource!.IsPlaying);
        Assert.InRange(SongAheadMs(f), -5, 5);
        Assert.Empty(f.Events("lose"));
    }

    [Fact]
    public void Presses_while_paused_lose_nothing_and_a_click_on_the_pause_button_is_not_a_tap_on_the_field()
    {
        var input = new FedInput();
        using var f = Field(input);
        f.Spawn.ButtonStart_Click();
        Steps(f, 0.5f);
        // Uses the mouse route because the field sees the same press; a direct call on the button
        // could not show that the press is kept from the field.
        Trigger("click", input, f);
        Assert.Empty(f.Events("lose"));
        Assert.True(Pause.isPaused);
        input.Next.Enqueue(Key(Platform.Key.D));
        input.Next.Enqueue(fr => { fr.MouseWentDown = true; fr.MousePosition = new Vector2(40, 1100); });
        // Six frames, enough to poll both queued presses, which take one frame each.
        Steps(f, 0.1f);
        Assert.Empty(f.Events("lose"));
    }

    [Fact]
    public void Esc_during_the_count_stops_it_and_shows_the_panel_again_with_the_field_still_stopped()
    {
        var input = new FedInput();
        using var f = Field(input, autoplay: true);
        f.Spawn.ButtonStart_Click();
        Steps(f, 2);
        Trigger("esc", input, f);
        Steps(f, 0.1f);
        var scrolled = f.Spawn.sCoundingNode;
        Pause.Button_Resume();
        Steps(f, 1);
        // The same key acts by state: it pauses a running level, breaks off a count, and resumes
        // from the panel.
        Trigger("esc", input, f);
        Assert.True(Pause.isPaused && !Pause.isCounting);
        // Four more seconds without movement show that the broken-off count does not carry on
        // behind the panel.
        Steps(f, 4);
        Assert.Equal(scrolled, f.Spawn.sCoundingNode);
        // Esc on the panel is Resume.
        Trigger("esc", input, f);
        Assert.True(Pause.isCounting);
    }

    [Fact]
    public void A_level_waiting_at_its_start_tile_pauses_and_resumes_at_once_without_a_count()
    {
        var input = new FedInput();
        using var f = Field(input);
        Steps(f, 0.5f);
        Trigger("esc", input, f);
        Assert.True(Pause.isPaused);
        // Nothing is running before the start tile is pressed, so there is nothing to freeze, and
        // resuming needs no count to get the player ready.
        Assert.False(Pause.isFrozen);
        Trigger("esc", input, f);
        Assert.False(Pause.isPaused);
        Assert.False(Pause.isCounting);
        Assert.True(f.Spawn.ButtonStart!.ActiveSelf);
        Assert.False(f.Spawn.isRunNode);
    }

    [Fact]
    public void With_the_setting_off_a_lost_focus_does_not_pause()
    {
        var input = new FedInput();
        using var f = Field(input);
        Pause.isPauseOnFocus = false;
        f.Spawn.ButtonStart_Click();
        Steps(f, 1);
        Trigger("focus", input, f);
        Assert.False(Pause.isPaused);
        Assert.True(f.Spawn.isRunNode);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_tile_with_a_clean_score_and_Menu_leaves_for_a_menu_that_plays_again()
    {
        var input = new FedInput();
        using var f = Field(input, autoplay: true);
        f.Spawn.ButtonStart_Click();
        Steps(f, 2);
        Trigger("esc", input, f);
        Steps(f, 0.1f);
        // A score above zero here makes the zero after the restart proof of a reset.
        Assert.True(f.Result.iScore > 0);
        Pause.Button_Restart();
        // Short enough that the autoplayer has not yet pressed the start tile again; after the
        // further second below it has, and the run is on.
        Steps(f, 0.1f);
        Assert.False(Pause.isPaused);
        Assert.Equal(0, f.Result.iScore);
        Assert.Equal(0f, f.Spawn.sCoundingNode);
        Assert.True(f.Spawn.ButtonStart!.ActiveSelf);
        Assert.False(MusicManager.instance!.aSource!.IsPlaying);

        Steps(f, 1);
        Assert.True(f.Spawn.isRunNode);
        Steps(f, 1);
        Trigger("esc", input, f);
        Steps(f, 0.1f);
        Pause.Button_Menu();
        Steps(f, 1);
        var roots = f.Host.Scenes.Current!.Roots[0];
        Assert.True(roots.Find("GAMEMENU")!.ActiveSelf);
        Assert.False(roots.Find("GAMEPLAY")!.ActiveSelf);
        Assert.False(roots.Find("PAUSE")!.ActiveSelf);
        Assert.False(Pause.isPaused);

        // The same level again from its card: laid out fresh, and it runs.
        LevelManager.instance!.lstLevel[0].Button_Play_Click();
        // Waits at most 300 frames, or 5 s. ActiveInHierarchy is needed because the tile's own
        // flag says nothing about inactive parents.
        for (var i = 0; i < 300 && !f.Spawn.ButtonStart!.ActiveInHierarchy; i++) f.Host.Step(Frame);
        Assert.Equal(0, f.Result.iScore);
        Steps(f, 2);
        Assert.True(f.Spawn.isRunNode && f.Play.isTapGame);
        Assert.True(f.Result.iScore > 0);
    }
}
