/*
 * Builds the ad objects of the main scene and wires them together. Build makes the configuration
 * first, then the ADSMANAGER, the house ad's screen, the service and the connection-failed panel,
 * and joins the manager's event lists to its own handlers. Both panels start inactive. ADSMANAGER
 * later calls ConnectFailText to reword the connection-failed panel, finding its labels by the
 * names given when it was built.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The ads' part of the main scene: the configuration, the ad manager and its service, the
/// connection-failed panel and the house ad drawn over everything.
/// </summary>
public static class AdsScreens
{
    private static readonly Color Dim = Color.FromBytes(4, 6, 20, 225);
    private static readonly Color Caption = Color.FromBytes(200, 214, 255);
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);

    public static void Build(MainScene main)
    {
        var host = main.Scene.Host;
        // Active from the scene's load: the start-up calls it right after the ad manager is up.
        var config = SceneKit.Obj(main.ADS.Parent!, "GAMECONFIG").AddComponent<GAMECONFIG>();
        config.isPlayTest = main.Options.Ads == HouseAdMode.Instant;

        var ads = main.ADS.AddComponent<ADSMANAGER>();
        // The screen is built in either case, but is handed over only to the HouseAdService; a
        // service given in the options is used as it is.
        var screen = BuildHouseAd(main.HouseAd);
        var sdk = main.Options.AdService;
        if (sdk == null)
        {
            var house = new HouseAdService(host, main.Options.Ads, main.Options.Seed);
            house.Screen = screen;
            sdk = house;
        }
        // Must be set before the manager's SetingAds runs, which returns at once without a
        // service, so no ad would be requested.
        ads.sdk = sdk;
        // One handler serves both kinds of ad, since the manager sets iTypeAd just before it
        // raises a list. Add each handler once: Event_RequestAd_Fail listed twice would use up two
        // of the five retries for one failed load.
        ads.OnAdLoadedEvent.Add(ads.Event_RequestAd_Done);
        ads.OnAdFailedToLoadEvent.Add(ads.Event_RequestAd_Fail);
        // Raised directly from the service's event, perhaps on another thread, so whatever is
        // added to this list may do no more than raise a flag.
        ads.OnUserEarnedRewardEvent.Add(ads.Event_EarnAd);
        ads.OnAdClosedEvent.Add(ads.Event_CloseAd);
        ads.OnAdFailedToShowEvent.Add(ads.Event_ShowAd_Fail);
        ads.CONNECTFAIL = BuildConnectFail(main.CONNECTFAIL, ads);
    }

    /// <summary>The panel's words: a connection that fails, or a next video still on its way.</summary>
    public static void ConnectFailText(ViewObject? panel, bool notReady)
    {
        // The manager's CONNECTFAIL may be null, in which case there is nothing to word.
        if (panel == null) return;
        Set(panel, "Title", notReady ? "Not ready yet" : "Connection failed");
        Set(panel, "Message", notReady ? "The next video is not ready yet." : "No video ad could be loaded.");
        Set(panel, "Message2", notReady ? "Try again in a moment." : "Check your connection and try again.");
    }

    /// <summary>
    /// A name that is not found, or an object without a TextLabel, is passed over silently, so
    /// renaming a label in BuildConnectFail leaves its old text standing.
    /// </summary>
    private static void Set(ViewObject panel, string name, string text)
    {
        if (panel.Find(name)?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    private static ViewObject BuildConnectFail(ViewObject panel, ADSMANAGER ads)
    {
        // Covers the whole canvas and takes the pointer, so that the screen behind cannot be
        // clicked while the panel is open.
        var back = SceneKit.Image(panel, "Dim", "white", Canvas.Width, Canvas.Height, color: Dim);
        back.BlocksPointer = true;
        var box = SceneKit.Image(panel, "Panel", "panel", 580, 520, 0, 20);
        box.Sliced = true;
        SceneKit.Image(panel, "Icon", "icon_video", 120, 120, 0, 180);
        // These three names are the ones ConnectFailText looks up; the texts here are its wording
        // for a failed connection.
        SceneKit.Label(panel, "Title", "Connection failed", 46, 0, 70, 520, 64);
        SceneKit.Label(panel, "Message", "No video ad could be loaded.", 28, 0, 0, 520, 40, Caption);
        SceneKit.Label(panel, "Message2", "Check your connection and try again.", 28, 0, -40, 520, 40, Caption);
        // CloseConnectFail hides the panel and, after a request to unlock a level (idReward 0),
        // also clears InfoLevel.isClickPlay.
        var close = SceneKit.Button(panel, "ButtonClose", "button_blue", 260, 90, 0, -140, ads.CloseConnectFail);
        close.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(close.Owner, "Label", "OK", 40, 0, 0, 240, 60);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Adds the HouseAdScreen component before the rest, because the labels and images are stored
    /// in its fields and the buttons call its methods.
    /// </summary>
    private static HouseAdScreen BuildHouseAd(ViewObject root)
    {
        var screen = root.AddComponent<HouseAdScreen>();
        var back = SceneKit.Image(root, "Background", "bg_menu", Canvas.Width, Canvas.Height);
        back.BlocksPointer = true;
        SceneKit.Image(root, "Dim", "white", Canvas.Width, Canvas.Height, color: Color.FromBytes(4, 6, 20, 150));

        var badge = SceneKit.Image(root, "Badge", "tab_off", 230, 56, -220, 580);
        badge.Sliced = true;
        screen.txtKind = SceneKit.Label(badge.Owner, "txtKind", "AD", 24, 0, 0, 210, 40, Gold);

        var card = SceneKit.Image(root, "Card", "panel", 600, 780, 0, 40);
        card.Sliced = true;
        SceneKit.Label(root, "Caption", "NOW IN TILEFALL", 28, 0, 370, 540, 40, Caption);
        var head = SceneKit.Image(root, "imgHead", "head_1", 240, 240, 0, 200);
        screen.imgHead = head;
        // The names count from 1 and the list from 0: head_1 is at index 0, head_6 at index 5.
        for (var i = 1; i <= 6; i++) screen.lstHead.Add(Sprite.Get("head_" + i));
        screen.txtTitle = SceneKit.Label(root, "txtTitle", "", 44, 0, 40, 540, 110);
        screen.txtTitle.FitWidth = true;
        screen.txtSinger = SceneKit.Label(root, "txtSinger", "", 30, 0, -55, 540, 44, Caption);
        SceneKit.Image(root, "Stars", "stars_3", 200, 64, 0, -120);
        screen.txtOffer = SceneKit.Label(root, "txtOffer", "", 30, 0, -190, 540, 44, Gold);
        var play = SceneKit.Button(root, "ButtonAction", "button_green", 360, 100, 0, -280, screen.Button_Action_Click);
        screen.btnAction = play;
        screen.imgAction = play.Owner.RequireComponent<Image>();
        screen.imgAction.Sliced = true;
        SceneKit.Label(play.Owner, "Label", "Find it in the list", 32, 0, 0, 340, 60);

        // Parent of the bar and its texts, whose offsets count from here: txtCount at 56 lies at
        // -404 on the root.
        var bar = SceneKit.Obj(root, "Countdown", 0, -460);
        SceneKit.Image(bar, "Frame", "bar_frame", 500, 40);
        // Smaller than its frame by 16 by 14, which leaves a rim of 8 at the sides and 7 above and
        // below. It starts empty and fills along its width.
        var fill = SceneKit.Image(bar, "Fill", "bar_fill", 484, 26);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        screen.imgCountFill = fill;
        screen.txtCount = SceneKit.Label(bar, "txtCount", "", 34, 0, 56, 500, 50);
        screen.txtHint = SceneKit.Label(bar, "txtHint", "", 26, 0, -56, 560, 40, Caption);

        var close = SceneKit.Button(root, "ButtonClose", "icon_close", 84, 84, 300, 580, screen.Button_Close_Click);
        screen.btnClose = close;
        screen.imgClose = close.Owner.GetComponent<Image>();
        root.SetActive(false);
        return screen;
    }
}
