/*
 * Checks the game's configuration: which ad identifiers and mode it hands to the ad manager, and
 * whether its identifiers and links are well formed. The hand-over tests run SetupAdsGame or a
 * whole game start and then read the manager's fields. The shape tests need no game, as they build
 * a GAMECONFIG and look at its strings.
 */
using System.Text.RegularExpressions;

namespace Tilefall.Game.Tests;

public sealed class GameConfigTests
{
    /// <summary>
    /// An app id has a tilde before its last ten digits and a unit id a slash, so swapping the two
    /// kinds fails the match. The captured group is the 16-digit publisher.
    /// </summary>
    private static readonly Regex AppId = new(@"^ca-app-pub-(\d{16})~\d{10}$");
    private static readonly Regex UnitId = new(@"^ca-app-pub-(\d{16})/\d{10}$");

    /// <summary>
    /// The rows cover all four switch settings. isTestAds alone picks the identifiers and isCoding
    /// alone picks development mode, so the names in rows 1 and 3 agree, as do those in rows 2 and
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(false, false, "ID_App_OFC", "ID_Inter_OFC", "ID_Reward_OFC")]
    [InlineData(false, true, "IDTest_AppID_Android", "IDTest_Inter_Android", "IDTest_Reward_Android")]
    [InlineData(true, false, "ID_App_OFC", "ID_Inter_OFC", "ID_Reward_OFC")]
    [InlineData(true, true, "IDTest_AppID_Android", "IDTest_Inter_Android", "IDTest_Reward_Android")]
    public void The_switches_choose_the_identifiers_and_development_mode_handed_to_the_ad_manager(
        bool isCoding, bool isTestAds, string app, string inter, string reward)
    {
        using var f = new AdsFixture(finishInit: false);
        var config = new GAMECONFIG(isCoding, isTestAds);
        // The fixture's own start-up has already filled this in. Clearing it makes the later
        // not-null check prove that SetupAdsGame started the service again.
        f.Sdk.InitDone = null;
        config.SetupAdsGame();

        var ads = f.Ads;
        Assert.Equal(isCoding, ads.isCode);
        Assert.Equal(Field(config, app), ads.ID_App);
        Assert.Equal(Field(config, inter), ads.ID_Inter);
        Assert.Equal(Field(config, reward), ads.ID_Reward);
        // Development mode or not, the service is started and loads its ads.
        Assert.NotNull(f.Sdk.InitDone);
        // GetIDAds returns its first argument under test ads and its second otherwise.
        Assert.Equal(isTestAds ? config.IDTest_Inter_Android : config.ID_Inter_OFC, config.GetIDAds(config.IDTest_Inter_Android, config.ID_Inter_OFC));
    }

    [Fact]
    public void The_shipped_build_runs_with_production_identifiers_and_development_mode_off()
    {
        using var f = new AdsFixture(finishInit: false);
        var config = GAMECONFIG.instance!;
        Assert.False(config.isCoding);
        Assert.False(config.isTestAds);
        Assert.False(f.Ads.isCode);
        Assert.Equal(config.ID_Reward_OFC, f.Ads.ID_Reward);
    }

    [Fact]
    public void Play_testing_picks_development_mode_without_touching_the_builds_switch()
    {
        // Instant mode comes from the game options, so the manager's flag is on while the
        // configuration's switch stays off.
        using var game = new TestGame(new GameOptions { Ads = Platform.HouseAdMode.Instant });
        Startup.ToStep2(game);
        Assert.False(GAMECONFIG.instance!.isCoding);
        Assert.True(ADSMANAGER.instance!.isCode);
    }

    [Fact]
    public void Identifiers_have_the_services_shapes_and_the_two_sets_their_own_publishers()
    {
        var c = new GAMECONFIG();
        string Publisher(string id, Regex shape)
        {
            // 11 characters of prefix, 16 digits, one separator and 10 digits make 38. The length
            // check also rules out a trailing newline, which the dollar sign in the pattern would
            // let through.
            Assert.Equal(38, id.Length);
            var m = shape.Match(id);
            Assert.True(m.Success, id);
            return m.Groups[1].Value;
        }
        var production = new[] { Publisher(c.ID_App_OFC, AppId), Publisher(c.ID_Inter_OFC, UnitId), Publisher(c.ID_Reward_OFC, UnitId) };
        var test = new[]
        {
            Publisher(c.IDTest_AppID_Android, AppId), Publisher(c.IDTest_Inter_Android, UnitId), Publisher(c.IDTest_Reward_Android, UnitId),
            Publisher(c.IDTest_AppID_Ios, AppId), Publisher(c.IDTest_Inter_Ios, UnitId), Publisher(c.IDTest_Reward_Ios, UnitId),
        };
        // Ids within a set must share one publisher; mixing a test id into the production set
        // would leave two distinct values here.
        Assert.Single(production.Distinct());
        Assert.Single(test.Distinct());
        Assert.NotEqual(production[0], test[0]);
        Assert.Equal(c.IDTest_AppID_Android, c.IDTest_AppID_Ios);
        // Needed beside the pattern because \d in .NET also matches digits of other scripts.
        Assert.All(new[] { c.ID_App_OFC, c.ID_Inter_OFC, c.ID_Reward_OFC }, id => Assert.True(id.All(char.IsAscii)));
    }

    [Fact]
    public void Links_are_https_the_store_page_names_the_game_and_the_song_base_ends_in_its_prefix()
    {
        var c = new GAMECONFIG();
        foreach (var url in new[] { c.urlRate, c.urlPolicy, c.urlAB })
            Assert.Equal("https", new Uri(url).Scheme);
        // The id must be the last parameter and a lower-case dotted name with at least two parts,
        // such as ?id=a.b.
        Assert.Matches(@"[?&]id=[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+$", c.urlRate);
        Assert.EndsWith("song_", c.urlAB);
    }

    /// <summary>
    /// Looks the field up by name so that the rows can stay plain strings. A name that is no public
    /// field fails the test with a null reference.
    /// </summary>
    private static string Field(GAMECONFIG config, string name) =>
        (string)typeof(GAMECONFIG).GetField(name)!.GetValue(config)!;
}
