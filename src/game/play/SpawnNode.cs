using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>Keeps the play field filled from two fixed tile pools and runs the start button.</summary>
/// <remarks>
/// What the fields hold (the arithmetic is in <see cref="LevelLayout"/>):
/// <list type="bullet">
/// <item><see cref="DistancePlus"/>, the lift: how far every falling tile is raised so the first one starts
/// at least <see cref="LevelLayout.FirstTileMinHeight"/> up; it also sets <see cref="timeDelay"/>, the wait
/// from the start button to the song (<see cref="LevelLayout.DistancePlus"/>, <see cref="LevelLayout.TimeDelay"/>).</item>
/// <item><see cref="DistanceUp"/>, the plus-up: the level's own extra height from the catalogue, added to
/// every falling tile (<see cref="LevelLayout.NoteHeight"/>).</item>
/// <item><see cref="sCoundingNode"/>, the scroll count: field units scrolled since the start button, in the
/// same per-frame steps the tiles move by, so a tile placed later lands where it would have been.</item>
/// <item><see cref="DistanceMinNode"/>: the smallest gap between notes, in chart ticks; it is one cell
/// (<see cref="LevelLayout.Pos"/>). <see cref="SpeedSong"/> is field units per second, <see cref="SpeedNode"/> the same in canvas units.</item>
/// <item>The dual pool (<see cref="lstInfoNodePool_Dubi"/>, <see cref="idNodeDubi"/>, <see cref="xDubi"/>): the
/// second tile of a two-lane note, taken in turn from its own pool; <see cref="isMulting"/> moves the next
/// single tile off the pair's lanes.</item>
/// </list>
/// </remarks>
public class SpawnNode : Component
{
    public static SpawnNode? instance;

    public ViewObject? objNode;
    public ViewObject? ButtonStart;
    public ViewObject? OnGame;
    public ViewObject? UIManager;
    public List<InfoDataNote> lstDataNotes = new();
    public List<InfoNode> lstInfoNodePool = new();
    public List<InfoNode> lstInfoNodePool_Dubi = new();
    public List<int> lstXPos = new() { -270, -90, 90, 270 };
    public bool isRunNode;
    public float SpeedNode;
    public float SpeedSong;
    public int numNodePool = 10;
    public int numNodePool_Dubi = 10;
    public int sizeNodeY = LevelLayout.CellSize;
    public float DistancePlus;
    public int DistanceUp;
    public int LineTapY = LevelLayout.TapLineY;
    public int idNodeShowed;
    public int oldX;
    public float sCoundingNode;
    public int DistanceMinNode = 99999;
    public float timeDelay;
    public float nodeScaleCanvas;
    public int idNodeDubi;
    public bool isShowingContinues;
    public bool isMulting;
    public int xDubi;
    /// <summary>The offset in ms at the last layout (positive: tiles later): the player's, plus the song's own.</summary>
    public int iOffsetMs;
    /// <summary><see cref="iOffsetMs"/> as field units at this level's speed.</summary>
    public float DistanceOffset;
    /// <summary>Song seconds per second: a practice's playback rate, 1 otherwise. Set at each layout.</summary>
    public float fRate = 1f;
    /// <summary>Field units the field scrolls in a second: the song's speed at the playback rate.</summary>
    public float ScrollSpeed => SpeedSong * fRate;
    /// <summary>The level on the field, whose own offset the layout adds.</summary>
    public int idLevelLaid;

    /// <summary>
    /// Notes whose tiles slipped past untouched since the last continue or layout. The tile is
    /// dressed for a later note at once, so a continue counts these with the tiles it clears:
    /// a player who hits everything after it can still reach the third star.
    /// </summary>
    public int iNotesSlipped;

    /// <summary>Shown in place of the field when a level's chart cannot be laid out.</summary>
    public TextLabel? txtLevelError;

    private List<InfoDataNote> _loading = new();

    protected override void Awake()
    {
        instance ??= this;
        nodeScaleCanvas = UIManager?.LocalScale.X ?? 1f;
    }

    // The scroll count is summed in double: summed in float it gains a little rounding every
    // frame, and every tile placed from it fell milliseconds behind the song by the end of a
    // long level. The public float follows the sum; a value written there (a new layout) is taken up.
    private double _scrolled;

    protected override void Update()
    {
        _frames.Add(DeltaTime);
        if (!isRunNode) return;
        if ((float)_scrolled != sCoundingNode) _scrolled = sCoundingNode;
        _scrolled += (double)FrameSeconds * ScrollSpeed;
        sCoundingNode = (float)_scrolled;
    }

    // Once moved in a frame, the field stands where the song will be one frame on. Counting that
    // frame as the frame it was placed in (the start, a loop's jump) took that frame's own length,
    // a stalled or a hurried one, into the lead for the rest of the run; a typical frame is taken instead.
    private readonly TypicalFrame _frames = new();
    private long _placedFrame = -1;
    private float _placedStep;
    private float _startLate;

    /// <summary>Seconds the field stands ahead of the song once it has moved in a frame (see <see cref="FieldLag"/>).</summary>
    public float fLead { get; private set; } = 1f / 60f;

    /// <summary>
    /// How far the field, as it stands before this frame moves it (while the input is read and
    /// judged), is behind the song at this frame's time, in seconds: the frame's length less the
    /// lead. 0 while the frames keep one length.
    /// </summary>
    public float FieldLag => DeltaTime - fLead;

    /// <summary>
    /// How late this frame handles the press that started the run, in seconds: the field and the song
    /// start as of the press, so a press handled a frame late does not set them a frame late. 0 on other frames.
    /// </summary>
    public float StartLate => Host.FrameCount == _placedFrame ? _startLate : 0f;

    /// <summary>Seconds the field moves this frame (its tiles and the scroll count alike): the frame's length, or on the frame it was placed in the lead and <see cref="StartLate"/>.</summary>
    public float FrameSeconds => Host.FrameCount == _placedFrame ? _placedStep : DeltaTime;

    /// <summary>The field is set this frame to where the song is now: it moves by the lead, and by how late the start press was handled.</summary>
    private void Placed(float startLate)
    {
        if (Host.FrameCount != _placedFrame) _startLate = 0f;
        _placedFrame = Host.FrameCount;
        _startLate = Math.Max(_startLate, startLate);
        fLead = _frames.Median(DeltaTime);
        _placedStep = fLead + _startLate;
    }

    public void SpawnPool()
    {
        lstInfoNodePool.Clear();
        StartRoutine("timeSpawnPool", timeSpawnPool());
    }

    private IEnumerator<Wait> timeSpawnPool()
    {
        BuildPool(lstInfoNodePool, numNodePool, useIndexAsId: true);
        BuildPool(lstInfoNodePool_Dubi, numNodePool_Dubi, useIndexAsId: false);
        Owner.SetActive(false);
        yield break;
    }

    private void BuildPool(List<InfoNode> pool, int size, bool useIndexAsId)
    {
        var template = objNode ?? throw new InvalidOperationException("SpawnNode has no tile template.");
        for (var i = 0; i < size; i++)
        {
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var copy = template.Clone(Owner, name);
            copy.LocalScale = Vector3.One;
            var node = copy.RequireComponent<InfoNode>();
            node.GetIDPoolObj(useIndexAsId ? i : 999);
            pool.Add(node);
            copy.SetActive(false);
        }
    }

    /// <summary>A chart file this long is a player's own long piece: its read buffers are given back at once.</summary>
    public const int LongChartBytes = 1 << 20;

    /// <summary>
    /// The notes keep only their own array, cut to size; the file's bytes, megabytes on the
    /// large-object heap, go in a full collection now, while the screen is black, rather than
    /// staying resident for the whole level.
    /// </summary>
    // On its own, so the file's bytes are out of reach once it returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int? ReadChart(string path, out string? error, out bool isLong)
    {
        var chart = Host.Assets.ReadBytes(path);
        var minGap = NoteChart.Parse(chart.Bytes, path, _loading, Host.Debug, out error);
        if (chart.Error != null) error = chart.Error;
        isLong = chart.Bytes is { Length: > LongChartBytes };
        return minGap;
    }

    private void ReleaseChartBuffers()
    {
        _loading.TrimExcess();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void SpawnLevel(int idLevel)
    {
        // A chart that cannot be laid out is refused before anything on the field changes.
        var path = NoteChart.ResourcePath(idLevel);
        var minGap = ReadChart(path, out var error, out var isLong);
        if (isLong) ReleaseChartBuffers();
        var level = idLevel >= 1 && idLevel <= DataManager.listLevels.Count ? DataManager.listLevels[idLevel - 1] : null;
        if (level == null) error ??= $"Level {idLevel} is not in the catalogue";
        if (minGap != null && level != null)
            error = LevelLayout.Refusal(level.speed, level.plusup, LevelLayout.Pos(_loading[1].start, minGap.Value),
                LevelLayout.Pos(_loading[^1].start, minGap.Value));
        if (minGap == null || level == null || error != null)
        {
            RefuseLevel(idLevel, error!);
            return;
        }
        if (txtLevelError != null) txtLevelError.Owner.SetActive(false);

        lstDataNotes.Clear();
        idNodeShowed = 0;
        sCoundingNode = 0;
        isShowingContinues = false;
        isMulting = false;
        DistanceMinNode = 99999;
        DistanceUp = level.plusup;
        StartRoutine("timeSpawnLevel", timeSpawnLevel(idLevel, level.speed, minGap.Value));
    }

    private IEnumerator<Wait> timeSpawnLevel(int idLevel, float speed, int minGap)
    {
        idLevelLaid = idLevel;
        // Handed over, not copied: a long chart is held once. The next chart is read into a fresh list.
        lstDataNotes = _loading;
        _loading = new List<InfoDataNote>();
        DistanceMinNode = minGap;

        var posLast = LevelLayout.Pos(lstDataNotes[^1].start, DistanceMinNode);
        SpeedSong = LevelLayout.SpeedSong(posLast, speed);
        SpeedNode = SpeedSong * nodeScaleCanvas;

        // The lift is fixed by note 1 and sets the song's delay; both hold for every tile.
        DistancePlus = LevelLayout.DistancePlus(LevelLayout.Pos(lstDataNotes[1].start, DistanceMinNode));
        timeDelay = LevelLayout.TimeDelay(DistancePlus, SpeedNode);
        LayOutField();

        var thresholds = LevelLayout.StarThresholds(lstDataNotes.Count);
        Host.Events.Event("layout").Field("level", idLevel).Field("notes", lstDataNotes.Count)
            .Field("minGap", DistanceMinNode).Field("speedSong", SpeedSong).Field("speedNode", SpeedNode)
            .Field("distancePlus", DistancePlus).Field("distanceUp", DistanceUp).Field("timeDelay", timeDelay).Field("offsetMs", iOffsetMs)
            .Field("three", thresholds.three).Field("two", thresholds.two).Field("one", thresholds.one).End();

        ResultTap.instance?.GetDataStarLine(idLevel, lstDataNotes.Count);
        LoadDataGame.instance?.LoadDoneLevel();
        yield break;
    }

    private void RefuseLevel(int idLevel, string message)
    {
        _loading.Clear();
        var text = $"Level {idLevel} cannot be played: {message}";
        if (txtLevelError != null)
        {
            txtLevelError.Text = string.Join("\n", TextWrap.Lines(text, 32, 8));
            txtLevelError.Owner.SetActive(true);
        }
        Host.Fail(text);
        // The cover comes off all the same, or the message would sit behind it.
        LoadDataGame.instance?.LoadDoneLevel();
    }

    /// <summary>
    /// Places the whole main pool from the start of the chart: the start tile on the tap
    /// line, then notes 1 to 9 at scroll 0, and shows the overlay and the start button.
    /// </summary>
    private void LayOutField()
    {
        // The offset is read at every layout, so a calibration between runs takes effect on the next one.
        // The song's own offset goes on top of the player's, here and nowhere else.
        var data = DataManager.instance;
        iOffsetMs = (data?.GetOffsetMs() ?? 0) + (data?.GetLevel_OffsetMs(idLevelLaid) ?? 0);
        PlayController.instance?.ClearTiming();
        iNotesSlipped = 0;
        fRate = PracticeManager.instance is { isPractice: true } practice ? practice.fRate : 1f;
        // The offset is time the player hears, so at a practice's rate it spans the field the rate scrolls.
        var wanted = LevelLayout.OffsetDistance(iOffsetMs, ScrollSpeed);
        var firstHeight = LevelLayout.NoteHeight(DistancePlus, LevelLayout.Pos(lstDataNotes[1].start, DistanceMinNode), DistanceUp, 0f);
        DistanceOffset = LevelLayout.LimitOffset(wanted, firstHeight);
        // What the events report is the offset this layout applies.
        if (DistanceOffset != wanted) iOffsetMs = (int)MathF.Round(DistanceOffset * 1000f / ScrollSpeed);
        foreach (var dual in lstInfoNodePool_Dubi) dual.Owner.SetActive(false);
        for (var j = 0; j < lstInfoNodePool.Count; j++)
        {
            var tile = lstInfoNodePool[j];
            tile.Owner.SetActive(true);
            if (j == 0)
            {
                oldX = -90;
                tile.SetDataNode(new Vector3(-90, LineTapY, 0), 0, 0);
            }
            else
            {
                PlaceNote(j, tile, 0f);
            }
            idNodeShowed++;
        }
        OnGame?.SetActive(true);
        ButtonStart?.SetActive(true);
    }

    /// <summary>Dresses <paramref name="tile"/> (and a dual tile for a dual note) for note <paramref name="k"/> at scroll offset <paramref name="scrolled"/>.</summary>
    private void PlaceNote(int k, InfoNode tile, float scrolled)
    {
        var note = lstDataNotes[k];
        var (type, resultLong) = LevelLayout.TileOf(note.type, note.start, note.end, DistanceMinNode);
        // The one place the offset meets the scroll: a note stands as if the field had scrolled that much less.
        var y = LevelLayout.NoteHeight(DistancePlus, LevelLayout.Pos(note.start, DistanceMinNode), DistanceUp, scrolled - DistanceOffset);
        int x;
        if (note.multi == 1)
        {
            x = GetXPos_multing();
            var dual = lstInfoNodePool_Dubi[idNodeDubi];
            dual.Owner.SetActive(true);
            dual.SetDataNode(new Vector3(xDubi, y, 0), type, resultLong);
            dual.idNote = k;
            dual.isDualTile = true;
            idNodeDubi++;
            if (idNodeDubi >= lstInfoNodePool_Dubi.Count) idNodeDubi = 0;
        }
        else
        {
            x = GetXPos_single();
        }
        tile.SetDataNode(new Vector3(x, y, 0), type, resultLong);
        tile.idNote = k;
        tile.isDualTile = false;
        if (Host.Events.Enabled)
            Host.Events.Event("spawn").Field("note", k).Field("lane", x).Field("dual", note.multi == 1 ? xDubi : 0)
                .Field("y", y).Field("long", resultLong).End();
    }

    private int GetXPos_single()
    {
        int lane;
        if (isMulting)
        {
            isMulting = false;
            lane = oldX switch { -270 => -90, -90 => 90, 90 => 270, 270 => -270, _ => -90 };
        }
        else
        {
            do lane = lstXPos[Host.Random.Range(0, lstXPos.Count)];
            while (lane == oldX);
        }
        oldX = lane;
        return lane;
    }

    private int GetXPos_multing()
    {
        isMulting = true;
        (oldX, xDubi) = oldX switch
        {
            -270 => (-90, 270),
            -90 => (-270, 90),
            90 => (270, -90),
            270 => (90, -270),
            _ => (-90, 270),
        };
        return oldX;
    }

    public void SpawnNodeNext(int idPool)
    {
        var tile = lstInfoNodePool[idPool];
        if (idNodeShowed < lstDataNotes.Count) PlaceNote(idNodeShowed, tile, sCoundingNode);
        else tile.Owner.SetActive(false);
        idNodeShowed++;
    }

    public void ButtonStart_Click()
    {
        var play = PlayController.instance;
        if (!isShowingContinues)
        {
            var late = StartLateOf(ButtonStart?.GetComponent<Button>());
            // The song waits out the lift in real time: longer when a practice plays it slower.
            MusicManager.instance?.PlayMusic(timeDelay / fRate - late);
            lstInfoNodePool[0].NodeStart_Click();
            ButtonStart?.SetActive(false);
            isRunNode = true;
            if (play != null) { play.isTapGame = true; play.isDetectedContinues = false; }
            var line = Host.Events.Event("start").Field("kind", "fresh").Field("delay", timeDelay);
            if (late > 0) line.Field("lateMs", late * 1000f);
            line.End();
        }
        else
        {
            MusicManager.instance?.RePauseMusic();
            isShowingContinues = false;
            ButtonStart?.SetActive(false);
            isRunNode = true;
            if (play != null) { play.isTapGame = true; play.isDetectedContinues = false; }
            Host.Events.Event("start").Field("kind", "continue").End();
            ResultTap.instance?.CheckContinuesWin();
        }
    }

    /// <summary>How late this frame handles the click of the start button, if this frame clicked it.</summary>
    private float StartLateOf(Button? button)
    {
        var late = button == null || button.ClickFrame != Host.FrameCount ? 0f : (float)Host.Input.LatenessOf(button.ClickTime);
        Placed(late);
        return late;
    }

    /// <summary>Seconds into the song at which note <paramref name="k"/> is heard (the offset moves tiles, not notes).</summary>
    public float NoteSongTime(int k) =>
        LevelLayout.CrossingTime(DistancePlus, LevelLayout.Pos(lstDataNotes[k].start, DistanceMinNode), DistanceUp, SpeedSong) - timeDelay;

    /// <summary>Seconds into the song the scroll stands at.</summary>
    public float ScrollSongTime => sCoundingNode / SpeedSong - timeDelay;

    /// <summary>
    /// Puts the field where it stands <paramref name="songTime"/> seconds into the song: the scroll
    /// count there and the pool dressed anew from the first note not yet at the tap line.
    /// The caller holds the field still meanwhile, so no tile taken off counts as missed.
    /// </summary>
    public void JumpTo(float songTime)
    {
        var scroll = (songTime + timeDelay) * SpeedSong;
        sCoundingNode = scroll;
        Placed(0f);
        var first = 1;
        while (first < lstDataNotes.Count
               && LevelLayout.NoteHeight(DistancePlus, LevelLayout.Pos(lstDataNotes[first].start, DistanceMinNode), DistanceUp, scroll - DistanceOffset) <= LineTapY)
            first++;
        foreach (var dual in lstInfoNodePool_Dubi)
        {
            dual.TouchUpNode();
            dual.Owner.SetActive(false);
        }
        idNodeDubi = 0;
        isMulting = false;
        for (var j = 0; j < lstInfoNodePool.Count; j++)
        {
            var tile = lstInfoNodePool[j];
            tile.TouchUpNode();
            var k = first + j;
            tile.Owner.SetActive(k < lstDataNotes.Count);
            if (k < lstDataNotes.Count) PlaceNote(k, tile, scroll);
        }
        idNodeShowed = first + lstInfoNodePool.Count;
    }

    public void ShowStartContinues()
    {
        isShowingContinues = true;
        ButtonStart?.SetActive(true);
        // The slipped notes went by before any tile still on the field, so they are counted first.
        for (; iNotesSlipped > 0; iNotesSlipped--) ResultTap.instance?.CheckStar();
        foreach (var tile in lstInfoNodePool) tile.CheckNodeContinues();
        foreach (var tile in lstInfoNodePool_Dubi) tile.CheckNodeContinues();
    }

    /// <summary>Every note of the chart has been placed and every main tile has left the field.</summary>
    public bool AllNotesPassed()
    {
        if (lstDataNotes.Count == 0 || idNodeShowed < lstDataNotes.Count) return false;
        foreach (var tile in lstInfoNodePool)
            if (tile.Owner.ActiveSelf) return false;
        return true;
    }

    public void SetReplay()
    {
        idNodeDubi = 0;
        idNodeShowed = 0;
        sCoundingNode = 0;
        isShowingContinues = false;
        isMulting = false;
        LayOutField();
        ResultTap.instance?.ResetTapResutl();
    }
}
