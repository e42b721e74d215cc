using System.Globalization;
using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The calibration run: a click track with a tile on every beat in the two middle
/// lanes, scrolled by game time exactly as play scrolls, with the saved offset applied.
/// Nothing can be lost: a press is matched to the nearest tile, and a press near no
/// tile is not counted. At the end it proposes an offset (or refuses) and waits for
/// accept, retry or cancel.
/// </summary>
public class CalibrationManager : Component
{
    public static CalibrationManager? instance;

    /// <summary>Field units a second; slow enough to read, fast enough to judge by height.</summary>
    public const float Speed = 900f;
    /// <summary>Seconds from the start to the track's first sample.</summary>
    public const float LeadSeconds = 1f;
    private const float TopY = 760f, BottomY = -700f;
    private static readonly float[] LaneX = { -90f, 90f };

    public AudioSource? aSource;
    public AudioClip? ClickTrack;
    public List<SpriteView> lstTiles = new();
    /// <summary>Each tile's highlight, on until the tile is pressed.</summary>
    public List<ViewObject> lstLights = new();
    public TextLabel? txtHint;
    public TextLabel? txtCount;
    public TextLabel? txtCurrent;
    public ViewObject? objResult;
    public TextLabel? txtResultTitle;
    public TextLabel? txtResultValue;
    public TextLabel? txtResultWords;
    public TextLabel? txtResultDetail;
    public ViewObject? ButtonAccept;
    public KeySettings? keySettings;

    /// <summary>The presses' errors in ms (positive: early), in the order they came.</summary>
    public readonly List<float> lstErrors = new();
    public CalibrationResult result;
    public bool isRunning;
    public int iCurrentMs;

    private readonly bool[] _matched = new bool[CalibrationMath.Beats];
    private double _startedAt;
    private bool _loadTried;
    private bool _menuMusicWasOn;

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>Opens the screen over the menu and starts a run.</summary>
    public void Open()
    {
        Owner.SetActive(true);
        if (!_loadTried)
        {
            _loadTried = true;
            if (ClickTrack == null)
            {
                ClickTrack = Host.Assets.LoadClip(Host.Audio, "sounds/Calibration", out var error, ".wav");
                if (ClickTrack == null) Host.Debug.Log("sounds/Calibration: " + (error ?? "missing") + "; the calibration runs silently");
            }
        }
        var music = MusicManager.instance;
        _menuMusicWasOn = music?.aSource?.IsPlaying ?? false;
        if (_menuMusicWasOn) music!.StopMusicMain();
        Begin();
    }

    /// <summary>A fresh run with the offset saved now.</summary>
    public void Begin()
    {
        iCurrentMs = DataManager.instance?.GetOffsetMs() ?? 0;
        lstErrors.Clear();
        Array.Clear(_matched);
        objResult?.SetActive(false);
        _startedAt = Host.Time;
        isRunning = true;
        if (aSource != null)
        {
            aSource.Stop();
            aSource.Clip = ClickTrack;
            aSource.Volume = 1;
            aSource.PlayDelayed(LeadSeconds);
        }
        var keys = PlayControllerKeys();
        if (txtHint != null) txtHint.Text = $"Press {Cap(keys.Get(1, 0))} or {Cap(keys.Get(2, 0))} (or click) on every click you hear";
        if (txtCurrent != null) txtCurrent.Text = "Current offset " + CalibrationMath.Format(iCurrentMs);
        ShowCount();
        Host.Events.Event("calibration").Field("op", "begin").Field("offsetMs", iCurrentMs).End();
    }

    private static LaneKeys PlayControllerKeys() => PlayController.instance?.laneKeys ?? DataManager.instance?.laneKeys ?? new LaneKeys();

    private static string Cap(Key key) => key == Key.None ? "a lane key" : KeyNames.Label(key);

    /// <summary>Seconds after the start when beat <paramref name="b"/> (a tile beat) crosses the tap line.</summary>
    public float CrossingTime(int b) => LeadSeconds + CalibrationMath.BeatTime(CalibrationMath.CountIn + b) + iCurrentMs / 1000f;

    /// <summary>Height of beat <paramref name="b"/>'s tile at <paramref name="elapsed"/> seconds after the start.</summary>
    public float TileY(int b, float elapsed) => LevelLayout.TapLineY + (CrossingTime(b) - elapsed) * Speed;

    protected override void Update()
    {
        if (!isRunning) return;
        var elapsed = (float)(Host.Time - _startedAt);
        // Timed when the press happened, which a frame reads up to a frame later.
        if (PressedThisFrame(out var at)) Press(at == Host.Time ? elapsed : (float)(at - _startedAt));
        PlaceTiles(elapsed);
        if (elapsed > CrossingTime(CalibrationMath.Beats - 1) + 0.8f) Finish();
    }

    /// <summary>Whether a beat was pressed this frame, and when (the first press's time).</summary>
    private bool PressedThisFrame(out double at)
    {
        var input = Host.Input;
        at = Host.Time;
        var keys = PlayControllerKeys();
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (!e.Down || (e.Key != Key.Space && keys.LaneOf(e.Key) < 0)) continue;
            at = e.Time;
            return true;
        }
        // Presses on the field only: the Cancel button below it is not a beat.
        if (input.GetMouseButtonDown(0) && OnField(input.MousePosition))
        {
            at = input.MouseDownTime;
            return true;
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began || !OnField(t.Position)) continue;
            at = t.Time;
            return true;
        }
        return false;
    }

    private static bool OnField(Vector2 screen)
    {
        var world = Canvas.ScreenToWorld(screen);
        return world.Y > -500f && world.Y < 360f;
    }

    /// <summary>Matches a press to the nearest tile not yet pressed and keeps its error.</summary>
    public void Press(float elapsed)
    {
        var best = -1;
        var bestMs = float.MaxValue;
        for (var b = 0; b < CalibrationMath.Beats; b++)
        {
            if (_matched[b]) continue;
            var ms = TimingStats.ErrorMs(TileY(b, elapsed), LevelLayout.TapLineY, Speed);
            if (MathF.Abs(ms) < MathF.Abs(bestMs)) (best, bestMs) = (b, ms);
        }
        if (best < 0 || MathF.Abs(bestMs) > CalibrationMath.MatchWindowMs) return;
        _matched[best] = true;
        lstErrors.Add(bestMs);
        ShowCount();
    }

    private void PlaceTiles(float elapsed)
    {
        var used = 0;
        for (var b = 0; b < CalibrationMath.Beats && used < lstTiles.Count; b++)
        {
            var y = TileY(b, elapsed);
            if (y > TopY || y < BottomY) continue;
            var tile = lstTiles[used++];
            tile.Owner.SetActive(true);
            tile.Owner.LocalPosition = new Vector3(LaneX[b % 2], y, 0);
            tile.Alpha = _matched[b] ? 0.25f : 1f;
            if (used - 1 < lstLights.Count) lstLights[used - 1].SetActive(!_matched[b]);
        }
        for (var i = used; i < lstTiles.Count; i++) lstTiles[i].Owner.SetActive(false);
    }

    private void ShowCount()
    {
        if (txtCount == null) return;
        txtCount.Text = lstErrors.Count < CalibrationMath.MinPresses
            ? string.Format(CultureInfo.InvariantCulture, "Presses {0} / {1}", lstErrors.Count, CalibrationMath.MinPresses)
            : string.Format(CultureInfo.InvariantCulture, "Presses {0} \u2713", lstErrors.Count);
    }

    private void Finish()
    {
        isRunning = false;
        result = CalibrationMath.Propose(iCurrentMs, lstErrors);
        Host.Events.Event("calibration").Field("op", "result").Field("presses", lstErrors.Count)
            .Field("medianMs", result.MedianMs).Field("spreadMs", result.SpreadMs)
            .Field("accepted", result.Accepted).Field("offsetMs", result.OffsetMs).Field("refusal", result.Refusal).End();
        ShowResult();
    }

    private void ShowResult()
    {
        objResult?.SetActive(true);
        // Too few presses say nothing about timing; the way to more of them does.
        var detail = lstErrors.Count < CalibrationMath.MinPresses
            ? "Press a lane key, Space or the field on every click you hear"
            : string.Format(CultureInfo.InvariantCulture, "{0} presses · median {1} · spread {2:0} ms",
                lstErrors.Count, TimingStats.Describe(result.MedianMs), result.SpreadMs);
        if (txtResultDetail != null) txtResultDetail.Text = detail;
        if (result.Accepted)
        {
            if (txtResultTitle != null) txtResultTitle.Text = "Proposed offset";
            if (txtResultValue != null) txtResultValue.Text = CalibrationMath.Format(result.OffsetMs);
            if (txtResultWords != null) txtResultWords.Text = CalibrationMath.Describe(result.OffsetMs);
        }
        else
        {
            if (txtResultTitle != null) txtResultTitle.Text = "No offset proposed";
            var tooFew = lstErrors.Count < CalibrationMath.MinPresses;
            // Too few presses: the count in big figures, what is missing in words, both readable at their size.
            if (txtResultValue != null)
                txtResultValue.Text = tooFew ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", lstErrors.Count, CalibrationMath.MinPresses) : "";
            if (txtResultWords != null)
                txtResultWords.Text = tooFew ? CalibrationMath.MoreNeeded(lstErrors.Count) : char.ToUpperInvariant(result.Refusal![0]) + result.Refusal[1..];
        }
        ButtonAccept?.SetActive(result.Accepted);
    }

    public void Button_Accept()
    {
        SfxManager.instance?.SFXClick();
        if (!result.Accepted || isRunning) return;
        DataManager.instance?.SetOffsetMs(result.OffsetMs);
        Host.Events.Event("calibration").Field("op", "accept").Field("offsetMs", result.OffsetMs).End();
        Close();
    }

    public void Button_Retry()
    {
        SfxManager.instance?.SFXClick();
        Begin();
    }

    public void Button_Cancel()
    {
        SfxManager.instance?.SFXClick();
        Host.Events.Event("calibration").Field("op", "cancel").End();
        Close();
    }

    private void Close()
    {
        isRunning = false;
        aSource?.Stop();
        Owner.SetActive(false);
        keySettings?.Refresh();
        if (_menuMusicWasOn) MusicManager.instance?.PlayMainMusic();
    }
}
