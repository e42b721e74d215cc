/*
 * Drives HouseAdService in its house, fail and flaky modes and checks which events an ad raises,
 * in what order and on which thread. Rig acts as the service's screen: a show that opens is handed
 * to it, and the test then advances and closes that show itself. Watch subscribes to an ad and
 * notes each event as name@frame. Events arrive as the world is stepped, so the tests step it
 * after a load, show or close before they read the list.
 */
namespace Tilefall.Platform.Tests;

public sealed class HouseAdServiceTests
{
    /// <summary>A screen that keeps the show for the test to drive, and a record of every event with its frame and thread.</summary>
    private sealed class Rig : IHouseAdScreen, IDisposable
    {
        public readonly TestWorld World = new();
        public readonly HouseAdService Service;
        public readonly List<string> Events = new();
        public readonly HashSet<int> Threads = new();
        public HouseAdShow? Show;

        /// <summary>
        /// Being the Screen itself lets the rig catch the show in Open; the seed makes the
        /// service's random choices repeatable.
        /// </summary>
        public Rig(HouseAdMode mode, int seed = 1)
        {
            Service = new HouseAdService(World.Host, mode, seed) { Screen = this };
        }

        public void Open(HouseAdShow show) => Show = show;

        /// <summary>
        /// Returns the same ad, so it can wrap the create call. An ad of neither type comes back
        /// with nothing subscribed.
        /// </summary>
        public T Watch<T>(T ad) where T : class
        {
            void Note(string what)
            {
                // Handlers run off the test's thread, so the list and the set change under one
                // lock.
                lock (Events)
                {
                    Events.Add($"{what}@{World.Host.FrameCount}");
                    Threads.Add(Environment.CurrentManagedThreadId);
                }
            }
            switch (ad)
            {
                case IRewardedAd r:
                    r.OnAdLoaded += () => Note("loaded");
                    r.OnAdFailedToLoad += _ => Note("load-failed");
                    r.OnAdFailedToShow += _ => Note("show-failed");
                    r.OnAdClosed += () => Note("closed");
                    r.OnUserEarnedReward += _ => Note("earned");
                    break;
                case IInterstitialAd i:
                    i.OnAdLoaded += () => Note("loaded");
                    i.OnAdFailedToLoad += _ => Note("load-failed");
                    i.OnAdFailedToShow += _ => Note("show-failed");
                    i.OnAdClosed += () => Note("closed");
                    break;
            }
            return ad;
        }

        /// <summary>Steps until the ad has loaded (or a limit of frames).</summary>
        public void LoadAndWait(IRewardedAd ad)
        {
            ad.LoadAd(new AdRequest());
            // Stops on the first frame the ad is loaded, or after 300 steps, when the assert below
            // fails the test.
            for (var i = 0; i < 300 && !ad.IsLoaded(); i++) World.Step();
            Assert.True(ad.IsLoaded());
        }

        /// <summary>Lets the screen run for <paramref name="seconds"/> of frames.</summary>
        public void Watching(float seconds)
        {
            // World and show move by the same frame each time round. An ad must have been shown
            // first, or Show is null.
            for (var t = 0f; t < seconds; t += TestWorld.Frame)
            {
                World.Step();
                Show!.Advance(TestWorld.Frame);
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Events_come_on_a_worker_thread_on_the_frame_the_load_was_due()
    {
        using var rig = new Rig(HouseAdMode.House);
        var ad = rig.Watch(rig.Service.CreateRewarded("unit"));
        ad.LoadAd(new AdRequest());
        var pending = rig.World.Host.HandOver.PendingCount;
        // The load waits as one piece of handed-over work; the ad does not count as loaded until
        // frames have passed.
        Assert.Equal(1, pending);
        Assert.False(ad.IsLoaded());
        rig.World.Step(150);

        Assert.True(ad.IsLoaded());
        Assert.Single(rig.Events);
        Assert.StartsWith("loaded@", rig.Events[0]);
        // The set holds the ids noted inside the handlers, so the test's own id must be missing
        // from it.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, rig.Threads);
        // The same seed, the same frame: a second run agrees.
        using var again = new Rig(HouseAdMode.House);
        var ad2 = again.Watch(again.Service.CreateRewarded("unit"));
        ad2.LoadAd(new AdRequest());
        again.World.Step(150);
        // Entries carry their frame number, so equal lists also mean equal load delays.
        Assert.Equal(rig.Events, again.Events);
    }

    [Fact]
    public void In_fail_mode_every_load_fails_and_nothing_is_ever_loaded()
    {
        using var rig = new Rig(HouseAdMode.Fail);
        var ad = rig.Watch(rig.Service.CreateInterstitial("unit"));
        for (var i = 0; i < 3; i++)
        {
            ad.LoadAd(new AdRequest());
            rig.World.Step(120);
        }
        // Each of the three loads had 120 frames, 2 s, to fail in, and each must report its
        // failure once.
        Assert.Equal(3, rig.Events.Count(e => e.StartsWith("load-failed")));
        Assert.False(ad.IsLoaded());
        ad.Show();
        rig.World.Step();
        Assert.StartsWith("show-failed", rig.Events[^1]);
        // Showing an ad that never loaded raises show-failed and must not open the screen.
        Assert.Null(rig.Show);
    }

    /// <summary>
    /// Six seconds runs past the countdown and pays; two seconds does not. The ad may be closed
    /// early in either case, at the cost of the reward.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(2f, false)]
    public void A_rewarded_ad_pays_only_once_its_countdown_has_run(float watched, bool paid)
    {
        using var rig = new Rig(HouseAdMode.House);
        var ad = rig.Watch(rig.Service.CreateRewarded("unit"));
        rig.LoadAndWait(ad);
        ad.Show();
        // Showing uses up the load at once.
        Assert.False(ad.IsLoaded());
        Assert.True(rig.Show!.Rewarded);
        Assert.True(rig.Show.CanClose);

        rig.Watching(watched);
        Assert.True(rig.Show.Close());
        rig.World.Step(2);

        // Skips the "loaded" entry and cuts each of the others at '@', so "earned@190" compares as
        // "earned".
        var after = rig.Events.Skip(1).Select(e => e[..e.IndexOf('@')]).ToList();
        Assert.Equal(paid ? ["earned", "closed"] : ["closed"], after);
        // A show closes once; the second call is refused.
        Assert.False(rig.Show.Close());
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_wait()
    {
        using var rig = new Rig(HouseAdMode.House);
        var ad = rig.Service.CreateInterstitial("unit");
        rig.Watch(ad);
        ad.LoadAd(new AdRequest());
        rig.World.Step(150);
        ad.Show();
        var show = rig.Show!;
        Assert.False(show.Rewarded);
        // The show counts only the time given to Advance. Half a second short, Close is refused
        // and the show stays open; the next 0.5 s reaches the limit exactly, which is enough.
        show.Advance(HouseAdService.InterstitialSeconds - 0.5f);
        Assert.False(show.Close());
        show.Advance(0.5f);
        Assert.True(show.Close());
        rig.World.Step();
        Assert.StartsWith("closed", rig.Events[^1]);
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_and_leaves_no_work_behind()
    {
        using var rig = new Rig(HouseAdMode.House);
        var ad = rig.Watch(rig.Service.CreateInterstitial("unit"));
        ad.LoadAd(new AdRequest());
        // Destroyed while its load is still waiting, so that work has to be dropped and not merely
        // finish unheard.
        ad.Destroy();
        rig.World.Step(150);
        Assert.Empty(rig.Events);
        Assert.Equal(0, rig.World.Host.HandOver.PendingCount);
    }

    [Fact]
    public void Flaky_ads_fail_now_and_then_and_tell_of_the_reward_before_or_after_the_close()
    {
        var orders = new HashSet<string>();
        int loadFailures = 0, showFailures = 0;
        // The results below rest on this seed: its 24 rounds must include both kinds of failure
        // and both event orders. A change in how the service draws its random numbers may call for
        // another seed or more rounds.
        using var rig = new Rig(HouseAdMode.Flaky, seed: 3);
        for (var round = 0; round < 24; round++)
        {
            // Each round starts clean, because Skip(1) below takes the first entry to be this
            // round's "loaded", and a null Show is how a failed show is told.
            rig.Events.Clear();
            rig.Show = null;
            var ad = rig.Watch(rig.Service.CreateRewarded("unit"));
            ad.LoadAd(new AdRequest());
            rig.World.Step(160);
            if (!ad.IsLoaded())
            {
                loadFailures++;
                continue;
            }
            ad.Show();
            rig.World.Step();
            if (rig.Show == null)
            {
                showFailures++;
                continue;
            }
            // Runs 0.1 s past the reward time, so the reward is due and only its place before or
            // after the close can vary.
            rig.Watching(HouseAdService.RewardSeconds + 0.1f);
            rig.Show.Close();
            rig.World.Step(2);
            orders.Add(string.Join(",", rig.Events.Skip(1).Select(e => e[..e.IndexOf('@')])));
        }
        Assert.True(loadFailures > 0);
        Assert.True(showFailures > 0);
        // Set equality asks for both orders and allows no other, such as a close without a reward.
        Assert.Equal(new HashSet<string> { "earned,closed", "closed,earned" }, orders);
    }
}
