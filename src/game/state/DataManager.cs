using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Saved progress (unlocks, best stars, favourites, gold, the rating prompt's counters)
/// and the level catalogue. The only class that knows the store's keys.
/// </summary>
public class DataManager : Component
{
    public static DataManager? instance;

    public TextAsset? AssetData;
    public TextLabel? tmpMoneyGold;

    private readonly string KEY_OPENGAME = "KEY_OPENGAME";
    private readonly string KEY_LEVEL = "KEY_LEVEL";
    private readonly string KEY_LEVEL_SELECTED = "KEY_LEVEL_SELECTED";
    private readonly string KEY_LEVEL_STAR = "KEY_LEVEL_STAR";
    private readonly string KEY_LEVEL_FAV = "KEY_LEVEL_FAV";
    private readonly string KEY_MONEY_GOLD = "KEY_MONEY_GOLD";
    private readonly string KEY_RATE = "KEY_RATE";
    private readonly string KEY_RATE_SHOW = "KEY_RATE_SHOW";
    private readonly string KEY_RATE_COUNT = "KEY_RATE_COUNT";
    // Desktop play: the lanes' keys (one value a slot, marked as saved once written) and the global offset.
    private readonly string KEY_LANE_KEYS = "TF_LANE_KEYS";
    private readonly string KEY_LANE_KEY = "TF_LANE_KEY_";
    private readonly string KEY_OFFSET_MS = "TF_OFFSET_MS";
    // Comfort and display options (see ComfortSettings); absent reads as the game's usual look.
    private readonly string KEY_JUDGE_PRESET = "TF_JUDGE_PRESET";
    private readonly string KEY_REDUCED_MOTION = "TF_REDUCED_MOTION";
    private readonly string KEY_HIGH_CONTRAST = "TF_HIGH_CONTRAST";
    private readonly string KEY_FRAME_CAP = "TF_FRAME_CAP";
    private readonly string KEY_SHOW_FRAME_TIME = "TF_SHOW_FRAME_TIME";
    // Per level, the id appended: personal bests, plays counted, the song's own offset.
    private readonly string KEY_BEST_SCORE = "TF_BEST_SCORE";
    private readonly string KEY_BEST_ACC = "TF_BEST_ACC";
    private readonly string KEY_BEST_DATE = "TF_BEST_DATE";
    private readonly string KEY_PLAYS = "TF_PLAYS";
    private readonly string KEY_SONG_OFFSET_MS = "TF_SONG_OFFSET_MS";
    // Set with every offset saved against the clock that follows the heard song; an offset without it was set against the older clock.
    private readonly string KEY_OFFSET_HEARD = "TF_OFFSET_HEARD";
    // 1: the sound server's own latency; otherwise a low one is asked for when the device opens.
    private const string KEY_AUDIO_LATENCY = "TF_AUDIO_LATENCY";

    public const int OffsetMinMs = -200;
    public const int OffsetMaxMs = 200;

    /// <summary>The keyboard's lanes as saved; the defaults until the player changes them.</summary>
    public readonly LaneKeys laneKeys = new();

    private readonly int Version = 1;
    private readonly int VersionRate = 2;

    private static string? strData;
    public static List<InfoDataLevel> listLevels = new();

    /// <summary>Why the catalogue was refused; null while it is unread or once it was read.</summary>
    public static string? strDataError;

    private static string? strDataName;
    private static string? strDataReadError;

    protected override void Awake()
    {
        instance ??= this;
        strData = AssetData?.text;
        strDataName = AssetData?.name;
        strDataReadError = AssetData?.error;
    }

    protected override void Start()
    {
        if (GetInt(KEY_OPENGAME) != Version)
        {
            DeleteAll();
            SetInt(KEY_LEVEL_SELECTED, 1);
            SetInt(KEY_OPENGAME, Version);
        }
        if (GetInt(KEY_RATE) != VersionRate)
        {
            Set_Rate_Count(0);
            SetInt(KEY_RATE_SHOW, 2);
            SetInt(KEY_RATE, VersionRate);
        }
        LoadMoneyMenu();
        LoadLaneKeys();
        LoadComfort();
    }

    // ----- catalogue -----

    /// <summary>
    /// Fills <see cref="listLevels"/> from the catalogue text, once per launch. A broken
    /// catalogue leaves the list empty and stops the game with a message naming the fault.
    /// </summary>
    public static void getJsonDataLevel()
    {
        strDataError = strDataReadError ?? CatalogueReader.Read(strData, strDataName ?? DataSetup.CataloguePath, listLevels);
        if (strDataError != null) instance?.Host.Fail(strDataError);
        else if (instance?.Host.Assets.ImportedRoot is { } imported) LayerImported(new ImportedFolder(imported), instance.Host);
    }

    // The player's own songs come after the game's levels. A broken imported catalogue costs
    // only those levels (the file stays as it is, for the player to mend), never the game.
    private static void LayerImported(ImportedFolder folder, GameHost host)
    {
        var levels = folder.Read(out var error);
        if (levels == null) host.Debug.Log($"imported levels left out: {error}");
        else ImportedFolder.Layer(listLevels, levels);
    }

    // ----- levels -----

    public void SetLevel(int id) => SetInt(KEY_LEVEL + id, 1);

    public int GetLevel(int id) => GetInt(KEY_LEVEL + id);

    public void SetLevel_Selected(int id) => SetInt(KEY_LEVEL_SELECTED, id);

    public int GetLevel_Selected() => GetInt(KEY_LEVEL_SELECTED);

    public void SetLevel_BestStar(int id, int iStar) => SetInt(KEY_LEVEL_STAR + id, iStar);

    public int GetLevel_BestStar(int id) => GetInt(KEY_LEVEL_STAR + id);

    public void SetLevel_Fav(int id, bool isFav) => SetInt(KEY_LEVEL_FAV + id, isFav ? 1 : 0);

    public int GetLevel_Fav(int id) => GetInt(KEY_LEVEL_FAV + id);

    /// <summary>Counts level starts; each start stamps its level with the count, so the list can sort by recently played.</summary>
    public void SetLevel_Played(int id) => SetInt("TF_PLAYED_AT" + id, AddInt("TF_PLAYED_SEQ", 1));

    /// <summary>When the level was last started, as the count of starts then; 0 for never.</summary>
    public int GetLevel_PlayedAt(int id) => GetInt("TF_PLAYED_AT" + id);

    // ----- gold -----

    public int Get_Money_Gold() => GetInt(KEY_MONEY_GOLD);

    // Added against the stored value in one step: a second copy of the game on the same folder adds too.
    public void SetGold_Plus(int iPlus) => AddInt(KEY_MONEY_GOLD, iPlus);

    public void SetGold_Plus_TextMenu(int iplus)
    {
        var gold = AddInt(KEY_MONEY_GOLD, iplus);
        CountGoldLabel(gold, 0.35f);
    }

    public void LoadMoneyMenu() => tmpMoneyGold?.SetNumber(Get_Money_Gold());

    /// <summary>Pays <paramref name="price"/> when the gold covers it; the caller records the unlock.</summary>
    public bool isUnlockLevelGold(int price)
    {
        if (!Host.Store.Spend(KEY_MONEY_GOLD, price, null, 0, out var gold)) return false;
        StoreEvent(KEY_MONEY_GOLD, gold);
        CountGoldLabel(gold, 0.25f);
        return true;
    }

    /// <summary>
    /// Pays <paramref name="price"/> and records level <paramref name="idLevel"/> as unlocked in one
    /// commit, so a crash never keeps the payment without the unlock; false, and nothing changed,
    /// when the gold does not cover it.
    /// </summary>
    public bool isUnlockLevelGold(int price, int idLevel)
    {
        var paid = Host.Store.Spend(KEY_MONEY_GOLD, price, KEY_LEVEL + idLevel, 1, out var gold);
        if (!paid) return false;
        StoreEvent(KEY_MONEY_GOLD, gold);
        StoreEvent(KEY_LEVEL + idLevel, 1);
        CountGoldLabel(gold, 0.25f);
        return true;
    }

    // An earlier count still running is left alone; the newer one simply writes over it.
    private void CountGoldLabel(int gold, float seconds)
    {
        if (tmpMoneyGold == null) return;
        tmpMoneyGold.RichText = true;
        Tweens.NumberText(tmpMoneyGold, gold, seconds);
    }

    // ----- rating prompt -----

    public void Set_Rate_Count(int value)
    {
        Host.Debug.Detail(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetInt(KEY_RATE_COUNT, value);
    }

    public int Get_Rate_Count() => GetInt(KEY_RATE_COUNT);

    public void Set_Rate_Show(int value) => SetInt(KEY_RATE_SHOW, value);

    public int Get_Rate_Show() => GetInt(KEY_RATE_SHOW);

    // ----- keyboard and offset -----

    private void LoadLaneKeys()
    {
        if (GetInt(KEY_LANE_KEYS) != 1) return;
        var codes = new int[LaneKeys.Lanes * LaneKeys.Slots];
        for (var i = 0; i < codes.Length; i++) codes[i] = GetInt(KEY_LANE_KEY + i);
        laneKeys.SetCodes(codes);
    }

    /// <summary>Writes every slot of <see cref="laneKeys"/>; call after changing them.</summary>
    public void SaveLaneKeys()
    {
        var codes = laneKeys.Codes();
        for (var i = 0; i < codes.Length; i++) SetInt(KEY_LANE_KEY + i, codes[i]);
        SetInt(KEY_LANE_KEYS, 1);
    }

    /// <summary>The global offset in ms (positive: tiles later), kept inside its range whatever the store holds.</summary>
    public int GetOffsetMs() => Math.Clamp(GetInt(KEY_OFFSET_MS), OffsetMinMs, OffsetMaxMs);

    public void SetOffsetMs(int ms)
    {
        SetInt(KEY_OFFSET_MS, Math.Clamp(ms, OffsetMinMs, OffsetMaxMs));
        if (GetInt(KEY_OFFSET_HEARD) != 1) SetInt(KEY_OFFSET_HEARD, 1);
    }

    /// <summary>Whether the sound device is to be opened with a low latency; read before the store is open, through <paramref name="peek"/>.</summary>
    public static bool WantsLowAudioLatency(Func<string, int?> peek) => peek(KEY_AUDIO_LATENCY) != 1;

    public bool IsLowAudioLatency() => GetInt(KEY_AUDIO_LATENCY) != 1;

    public void SetLowAudioLatency(bool low) => SetInt(KEY_AUDIO_LATENCY, low ? 0 : 1);

    /// <summary>An offset saved before the clock followed the heard song, not yet moved.</summary>
    public bool IsOffsetFromOlderClock() => Host.Store.HasKey(KEY_OFFSET_MS) && GetInt(KEY_OFFSET_HEARD) != 1;

    /// <summary>
    /// The older clock put tiles on the line <paramref name="latencyMs"/> before their note was heard, and
    /// players set their offset against that; the offset moves by as much, once, so their tiles stay where they put them.
    /// </summary>
    public void MoveOffsetToHeardClock(int latencyMs)
    {
        if (!IsOffsetFromOlderClock()) return;
        SetOffsetMs(GetOffsetMs() - latencyMs);
    }

    // ----- comfort and display -----

    private void LoadComfort()
    {
        ComfortSettings.idJudgePreset = GetInt(KEY_JUDGE_PRESET) == 1 ? 1 : 0;
        ComfortSettings.isReducedMotion = GetInt(KEY_REDUCED_MOTION) == 1;
        ComfortSettings.isHighContrast = GetInt(KEY_HIGH_CONTRAST) == 1;
        ComfortSettings.idFrameCap = Math.Clamp(GetInt(KEY_FRAME_CAP), 0, ComfortSettings.FrameCaps.Length - 1);
        ComfortSettings.isShowFrameTime = GetInt(KEY_SHOW_FRAME_TIME) == 1;
    }

    /// <summary>Writes every comfort option as <see cref="ComfortSettings"/> holds it now.</summary>
    public void SaveComfort()
    {
        SetIntIfChanged(KEY_JUDGE_PRESET, ComfortSettings.idJudgePreset);
        SetIntIfChanged(KEY_REDUCED_MOTION, ComfortSettings.isReducedMotion ? 1 : 0);
        SetIntIfChanged(KEY_HIGH_CONTRAST, ComfortSettings.isHighContrast ? 1 : 0);
        SetIntIfChanged(KEY_FRAME_CAP, ComfortSettings.idFrameCap);
        SetIntIfChanged(KEY_SHOW_FRAME_TIME, ComfortSettings.isShowFrameTime ? 1 : 0);
    }

    private void SetIntIfChanged(string key, int value)
    {
        if (GetInt(key) != value) SetInt(key, value);
    }

    /// <summary>A song's own offset in ms, added to the global one; 0 when it has none.</summary>
    public int GetLevel_OffsetMs(int id) => Math.Clamp(GetInt(KEY_SONG_OFFSET_MS + id), OffsetMinMs, OffsetMaxMs);

    public void SetLevel_OffsetMs(int id, int ms) => SetInt(KEY_SONG_OFFSET_MS + id, Math.Clamp(ms, OffsetMinMs, OffsetMaxMs));

    // ----- personal bests -----

    public PersonalBest GetLevel_Best(int id) =>
        new(GetInt(KEY_BEST_SCORE + id), GetInt(KEY_BEST_ACC + id), GetInt(KEY_BEST_DATE + id), GetInt(KEY_PLAYS + id));

    /// <summary>
    /// Counts a finished run of level <paramref name="id"/> and keeps what it bettered; the accuracy
    /// (hundredths of a percent) only from a run that reached the end of the song, or -1 for none.
    /// </summary>
    public PersonalBestChange RecordRun(int id, int score, int accuracyStored, int dateYmd)
    {
        var old = GetLevel_Best(id);
        SetInt(KEY_PLAYS + id, old.plays + 1);
        var newScore = score > old.score;
        var newAccuracy = accuracyStored > old.accuracy;
        if (newScore) SetInt(KEY_BEST_SCORE + id, score);
        if (newAccuracy) SetInt(KEY_BEST_ACC + id, accuracyStored);
        if (newScore || newAccuracy) SetInt(KEY_BEST_DATE + id, dateYmd);
        return new PersonalBestChange(old, GetLevel_Best(id), newScore, newAccuracy);
    }

    // ----- the store -----

    private int GetInt(string key) => Host.Store.GetInt(key);

    private void SetInt(string key, int value)
    {
        Host.Store.SetInt(key, value);
        StoreEvent(key, value);
    }

    private int AddInt(string key, int delta)
    {
        var value = Host.Store.AddInt(key, delta);
        StoreEvent(key, value);
        return value;
    }

    private void DeleteAll()
    {
        Host.Store.DeleteAll();
        // A wipe that reached no file is not one a later launch will see.
        Host.Events.Event(Host.Store.UnsavedReason == null ? "store" : "unsaved").Field("wipe", true).End();
    }

    // "store" only for a value now on the disk; one kept in memory alone is "unsaved".
    private void StoreEvent(string key, int value) =>
        Host.Events.Event(Host.Store.UnsavedReason == null ? "store" : "unsaved").Field("key", key).Field("value", value).End();
}
