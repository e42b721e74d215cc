using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The game's configuration as built: the development and test switches, the outside links,
/// and the production and test sets of ad identifiers. At start-up it hands the set the
/// build uses to the ad manager, which starts the ad service.
/// </summary>
public class GAMECONFIG : Component
{
    // The shipped game: development mode off, production identifiers. Changed only here, in the build.
    private const bool BuildCoding = false;
    private const bool BuildTestAds = false;

    public static GAMECONFIG? instance;

    /// <summary>Development mode: no ad is shown and every ad request is done at once.</summary>
    public readonly bool isCoding;
    /// <summary>Use the ad service's sample identifiers instead of ours.</summary>
    public readonly bool isTestAds;
    /// <summary>The game's page in the store; opened by every rating button.</summary>
    public string urlRate = "https://play.google.com/store/apps/details?id=com.tilefall.game";
    public string urlPolicy = "https://sites.google.com/view/tilefall-privacy-policy";
    /// <summary>Base of the song downloads: a level's song package is this followed by its id.</summary>
    public string urlAB = "https://cdn.tilefall.example/bundles/song_";
    public readonly string ID_App_OFC = "ca-app-pub-7305148826591043~6142857390";
    public readonly string ID_Inter_OFC = "ca-app-pub-7305148826591043/2817403965";
    public readonly string ID_Reward_OFC = "ca-app-pub-7305148826591043/9470186253";
    public readonly string IDTest_AppID_Android = "ca-app-pub-3940256099942544~3347511713";
    public readonly string IDTest_Inter_Android = "ca-app-pub-3940256099942544/1033173712";
    public readonly string IDTest_Reward_Android = "ca-app-pub-3940256099942544/5224354917";
    public readonly string IDTest_AppID_Ios = "ca-app-pub-3940256099942544~3347511713";
    public readonly string IDTest_Inter_Ios = "ca-app-pub-3940256099942544/4411468910";
    public readonly string IDTest_Reward_Ios = "ca-app-pub-3940256099942544/1712485313";

    /// <summary>The one targeting keyword every ad request carries.</summary>
    public string keywordAds = "music";
    /// <summary>Our own test phone, so that it is only ever sent test ads.</summary>
    public string ID_TestDevice = "6F1C9A2E4B7D8035AE91C2D46B3F0E78";
    /// <summary>Development mode picked for play-testing on the desktop (<c>--ads instant</c>); the build's switch stays as shipped.</summary>
    public bool isPlayTest;

    public GAMECONFIG() : this(BuildCoding, BuildTestAds) { }

    /// <summary>A configuration with other switches, for builds and tests that need them.</summary>
    public GAMECONFIG(bool isCoding, bool isTestAds)
    {
        this.isCoding = isCoding;
        this.isTestAds = isTestAds;
    }

    protected override void Awake() => instance ??= this;

    /// <summary>Hands the identifiers this build uses to the ad manager, which starts the ad service.</summary>
    public void SetupAdsGame()
    {
        var ads = ADSMANAGER.instance;
        if (ads == null) return;
        var (app, inter, reward) = isTestAds
            ? (IDTest_AppID_Android, IDTest_Inter_Android, IDTest_Reward_Android)
            : (ID_App_OFC, ID_Inter_OFC, ID_Reward_OFC);
        ads.isCode = isCoding || isPlayTest;
        ads.ID_App = app;
        ads.ID_Inter = inter;
        ads.ID_Reward = reward;
        ads.SetingAds();
    }

    public string GetIDAds(string idtest, string idofc) => isTestAds ? idtest : idofc;
}
