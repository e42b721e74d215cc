using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The game's one contact with the ad service. Keeps one interstitial and one rewarded ad
/// loaded, retries failed loads a few times, shows an ad when asked and hands the outcome to
/// whoever asked, on the main loop in the next frame. The service may raise its events on any
/// thread: the earned reward and the finished interstitial cross to the main loop as the two
/// one-shot flags, everything else through the service's main-thread executor.
/// </summary>
public class ADSMANAGER : Component
{
    public const int KindInter = 1;
    public const int KindReward = 2;

    public static ADSMANAGER? instance;

    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public List<Action> OnAdLoadedEvent = new();
    public List<Action> OnAdFailedToLoadEvent = new();
    public List<Action> OnUserEarnedRewardEvent = new();
    public List<Action> OnAdClosedEvent = new();
    public List<Action> OnAdFailedToShowEvent = new();
    /// <summary>Development mode: no ad is shown, every request is done at once.</summary>
    public bool isCode;
    public string ID_App = "";
    public string ID_Inter = "";
    public string ID_Reward = "";
    /// <summary>Retries allowed in one load cycle.</summary>
    public readonly int maxRequestAd = 5;
    /// <summary>The kind the handler now running acts for: 1 interstitial, 2 rewarded.</summary>
    public int iTypeAd;
    public int idInter;
    public bool isInterDone;
    public bool isRequesting_Inter;
    public int countRequest_Inter;
    public int idReward;
    public bool isRewardDone;
    public bool isRequesting_Reward;
    public int countRequest_Reward;
    /// <summary>The connection-failed panel.</summary>
    public ViewObject? CONNECTFAIL;
    /// <summary>The last rewarded load failed (and no load has succeeded since).</summary>
    public bool isRewardLoadFailing;
    /// <summary>The level card that asked for an unlock ad; kept until the next unlock request.</summary>
    public InfoLevel? infoLevel;

    /// <summary>
    /// A rewarded ad is on screen. An earned reward is held until it closes: what a reward does
    /// (the box opening, gold counting up, a level starting) is for the player to see.
    /// </summary>
    public bool isShowingReward;

    /// <summary>The ad service.</summary>
    public IAdService? sdk;

    private int _earnedUnlogged;
    // Development mode raises an outcome where it is asked for, often inside the frame's input;
    // it is handed over from the next frame on, as a real ad's is.
    private long _codeInterFrame = -1, _codeRewardFrame = -1;

    protected override void Awake() => instance ??= this;

    protected override void Update()
    {
        LogEarned();
        ReturnAds_Inter();
        ReturnAds_Reward();
    }

    // ----- set-up -----

    public void SetUpDataAds(bool isCode, string ID_App, string ID_Inter, string ID_Reward)
    {
        this.isCode = isCode;
        this.ID_App = ID_App;
        this.ID_Inter = ID_Inter;
        this.ID_Reward = ID_Reward;
        SetingAds();
    }

    public void SetingAds()
    {
        if (sdk == null) return;
        sdk.SetiOSAppPauseOnBackground(true);
        var configuration = new RequestConfiguration { TagForChildDirectedTreatment = RequestConfiguration.ChildDirectedUnspecified };
        configuration.TestDeviceIds.Add("SIMULATOR");
        configuration.TestDeviceIds.Add(GAMECONFIG.instance?.ID_TestDevice ?? "");
        sdk.SetRequestConfiguration(configuration);
        sdk.Initialize(HandleInitCompleteAction);
    }

    public void HandleInitCompleteAction(InitializationStatus initstatus)
    {
        sdk?.ExecuteInUpdate(() =>
        {
            Log("init", 0);
            Request_Intertitials();
            Request_Reward();
        });
    }

    public AdRequest CreateAdRequest() => new AdRequest().AddKeyword(GAMECONFIG.instance?.keywordAds ?? "");

    // ----- loading -----

    public void Request_Intertitials()
    {
        iTypeAd = KindInter;
        interstitialAd?.Destroy();
        interstitialAd = null;
        if (sdk == null) return;
        var ad = sdk.CreateInterstitial(ID_Inter);
        interstitialAd = ad;
        // Each ad's events act for its own kind, whichever kind was asked for last.
        ad.OnAdLoaded += () => FromSdk(KindInter, OnAdLoadedEvent);
        ad.OnAdFailedToLoad += _ => FromSdk(KindInter, OnAdFailedToLoadEvent);
        ad.OnAdFailedToShow += _ => FromSdk(KindInter, OnAdFailedToShowEvent);
        ad.OnAdClosed += () => FromSdk(KindInter, OnAdClosedEvent);
        Log("request", KindInter);
        ad.LoadAd(CreateAdRequest());
    }

    public void Request_Reward()
    {
        iTypeAd = KindReward;
        if (sdk == null) return;
        var ad = sdk.CreateRewarded(ID_Reward);
        rewardedAd = ad;
        ad.OnAdLoaded += () => FromSdk(KindReward, OnAdLoadedEvent);
        ad.OnAdFailedToLoad += _ => FromSdk(KindReward, OnAdFailedToLoadEvent);
        ad.OnAdFailedToShow += _ => FromSdk(KindReward, OnAdFailedToShowEvent);
        ad.OnAdClosed += () => FromSdk(KindReward, OnAdClosedEvent);
        // Only a flag (and a count for the log) crosses from the service's thread.
        ad.OnUserEarnedReward += _ =>
        {
            Interlocked.Increment(ref _earnedUnlogged);
            Raise(OnUserEarnedRewardEvent);
        };
        Log("request", KindReward);
        ad.LoadAd(CreateAdRequest());
    }

    // ----- showing -----

    public void ShowInter_EndGame()
    {
        idInter = 0;
        if (isCode)
        {
            Log("show", KindInter);
            _codeInterFrame = Host.FrameCount;
            Volatile.Write(ref isInterDone, true);
        }
        else Show_Inter();
    }

    public void ShowReward_Level(InfoLevel? infoLevel)
    {
        idReward = 0;
        this.infoLevel = infoLevel;
        ShowRewardOf();
    }

    public void ShowReward_TopGold()
    {
        idReward = 1;
        ShowRewardOf();
    }

    public void ShowReward_Continues()
    {
        idReward = 2;
        ShowRewardOf();
    }

    public void ShowReward_BoxEG()
    {
        idReward = 3;
        ShowRewardOf();
    }

    private void ShowRewardOf()
    {
        if (isCode)
        {
            Log("show", KindReward);
            _codeRewardFrame = Host.FrameCount;
            Volatile.Write(ref isRewardDone, true);
        }
        else Show_Reward();
    }

    public void Show_Inter()
    {
        iTypeAd = KindInter;
        if (interstitialAd != null && interstitialAd.IsLoaded())
        {
            Log("show", KindInter);
            interstitialAd.Show();
        }
        else ShowFail_Inter();
    }

    public void Show_Reward()
    {
        iTypeAd = KindReward;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            Log("show", KindReward);
            isShowingReward = true;
            rewardedAd.Show();
        }
        else ShowFail_Reward();
    }

    public void ShowFail_Inter()
    {
        Log("show-failed", KindInter);
        Log("delivered", KindInter);
        GamePlayManager.instance?.AdsDone_ShowEndGame();
        if (isRequesting_Inter) return;
        isRequesting_Inter = true;
        countRequest_Inter = 0;
        Request_Intertitials();
    }

    public void ShowFail_Reward()
    {
        isShowingReward = false;
        Log("show-failed", KindReward);
        // A load under way that has not failed is only slow: the connection is not to blame.
        AdsScreens.ConnectFailText(CONNECTFAIL, notReady: !isRewardLoadFailing);
        CONNECTFAIL?.SetActive(true);
        if (isRequesting_Reward) return;
        isRequesting_Reward = true;
        countRequest_Reward = 0;
        Request_Reward();
    }

    // ----- event handlers (through the hooks) -----

    public void Event_RequestAd_Done()
    {
        Log("loaded", iTypeAd);
        if (iTypeAd == KindInter) isRequesting_Inter = false;
        else isRequesting_Reward = isRewardLoadFailing = false;
    }

    public void Event_RequestAd_Fail()
    {
        Log("load-failed", iTypeAd);
        if (iTypeAd == KindInter)
        {
            if (countRequest_Inter < maxRequestAd)
            {
                countRequest_Inter++;
                Request_Intertitials();
            }
            else isRequesting_Inter = false;
        }
        else
        {
            isRewardLoadFailing = true;
            if (countRequest_Reward < maxRequestAd)
            {
                countRequest_Reward++;
                Request_Reward();
            }
            else isRequesting_Reward = false;
        }
    }

    public void Event_CloseAd()
    {
        Log("closed", iTypeAd);
        if (iTypeAd == KindInter)
        {
            Volatile.Write(ref isInterDone, true);
            if (isRequesting_Inter) return;
            isRequesting_Inter = true;
            countRequest_Inter = 0;
            Request_Intertitials();
            return;
        }
        isShowingReward = false;
        if (isRequesting_Reward) return;
        isRequesting_Reward = true;
        countRequest_Reward = 0;
        Request_Reward();
        if (idReward == 0) InfoLevel.isClickPlay = false;
    }

    /// <summary>Only raises the flag: it may run on the ad service's thread.</summary>
    public void Event_EarnAd() => Volatile.Write(ref isRewardDone, true);

    public void Event_ShowAd_Fail()
    {
        if (iTypeAd == KindInter) ShowFail_Inter();
        else ShowFail_Reward();
    }

    // ----- per-frame hand-off -----

    public void ReturnAds_Inter()
    {
        if (_codeInterFrame == Host.FrameCount) return;
        // Tested and cleared in one step, so a flag raised meanwhile on another thread is never lost.
        if (!Interlocked.Exchange(ref isInterDone, false)) return;
        Log("delivered", KindInter);
        GamePlayManager.instance?.AdsDone_ShowEndGame();
    }

    public void ReturnAds_Reward()
    {
        if (_codeRewardFrame == Host.FrameCount || isShowingReward) return;
        if (!Interlocked.Exchange(ref isRewardDone, false)) return;
        var kind = idReward;
        if (kind is < 0 or > 3) return;
        Log("delivered", KindReward);
        switch (kind)
        {
            case 0: infoLevel?.AdsDone_UnlockLevel(); break;
            case 1: GameMenuManager.instance?.AdsDone_Reward_Gold(); break;
            case 2: GamePlayManager.instance?.AdsDone_Continues(); break;
            case 3: BoxReward.instance?.AdsDone_RewardEndGame(); break;
        }
    }

    // ----- panel -----

    public void CloseConnectFail()
    {
        SfxManager.instance?.SFXClick();
        CONNECTFAIL?.SetActive(false);
        if (idReward == 0) InfoLevel.isClickPlay = false;
    }

    // ----- plumbing -----

    /// <summary>An ad's event, raised on the service's thread, reaches its hook on the main loop with its own kind.</summary>
    private void FromSdk(int kind, List<Action> hook)
    {
        sdk?.ExecuteInUpdate(() =>
        {
            LogEarned();
            iTypeAd = kind;
            Raise(hook);
        });
    }

    // Earned events are logged on the main loop, before whatever the loop handles next, so the
    // log keeps the order in which the service told them.
    private void LogEarned()
    {
        while (Volatile.Read(ref _earnedUnlogged) > 0)
        {
            Interlocked.Decrement(ref _earnedUnlogged);
            Log("earned", KindReward);
        }
    }

    private static void Raise(List<Action> hook)
    {
        for (var i = 0; i < hook.Count; i++) hook[i]();
    }

    private void Log(string op, int kind)
    {
        var line = Host.Events.Event("ad").Field("op", op);
        if (kind == KindInter) line = line.Field("kind", "inter").Field("retry", countRequest_Inter);
        else if (kind == KindReward) line = line.Field("kind", "reward").Field("reward", idReward).Field("retry", countRequest_Reward);
        if (isCode && op is "show") line = line.Field("code", true);
        line.End();
    }
}
