using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The practice set-up, over the menu or the end of a run: the playback rate and the section loop,
/// set on a bar of the song (a tap sets A, the next one B), then Start.
/// </summary>
public class PracticePanel : Component
{
    public static PracticePanel? instance;

    public TextLabel? txtTitle;
    public TextLabel? txtRate;
    public TextLabel? txtLoop;
    public TextLabel? txtSongEnd;
    public Image? imgBar;
    public Image? imgRange;
    public ViewObject? MarkA;
    public ViewObject? MarkB;

    public int idLevel;
    public float fRate = 1f;
    public float fLoopA = -1f, fLoopB = -1f;
    public float songSeconds = 60f;
    /// <summary>Opened from a card; otherwise from the end of a run, which Start replays.</summary>
    private InfoLevel? _card;

    /// <summary>From a card's Practice button.</summary>
    public void Open(InfoLevel card)
    {
        if (InfoLevel.isClickPlay) return;
        _card = card;
        Show(card.idLevel);
    }

    /// <summary>From the end screen or a practice's results: Start plays the level again, practised.</summary>
    public void OpenAfterRun(int idLevel)
    {
        _card = null;
        Show(idLevel);
    }

    private void Show(int idLevel)
    {
        SfxManager.instance?.SFXClick();
        var practice = PracticeManager.instance;
        // The same level keeps what was set for it last time.
        if (this.idLevel != idLevel)
        {
            fRate = 1f;
            fLoopA = fLoopB = -1f;
        }
        else if (practice is { isPractice: true })
        {
            fRate = practice.fRate;
            (fLoopA, fLoopB) = (practice.fLoopA, practice.fLoopB);
        }
        this.idLevel = idLevel;
        var levels = DataManager.listLevels;
        var level = idLevel >= 1 && idLevel <= levels.Count ? levels[idLevel - 1] : null;
        // The catalogue's speed is the time from the first note to the last; the bar runs a little past it.
        songSeconds = MathF.Max(5f, (level?.speed ?? 60f) + 2f);
        txtTitle!.Text = "Practice: " + (level?.nameLevel ?? "");
        Owner.SetActive(true);
        Refresh();
        Host.Events.Event("page").Field("name", "practice").Field("level", idLevel).End();
    }

    public void Bar_Click()
    {
        if (imgBar == null) return;
        var world = Input.ScreenToWorld(Host.Input.MousePosition);
        var x = (world.X - imgBar.Owner.WorldPosition.X) / imgBar.Size.X + 0.5f;
        var t = MathF.Round(Math.Clamp(x, 0f, 1f) * songSeconds, 1);
        SetMark(t);
    }

    /// <summary>A mark at <paramref name="seconds"/>: A when none or both are set (or before A), B otherwise.</summary>
    public void SetMark(float seconds)
    {
        if (fLoopA < 0 || fLoopB >= 0 || seconds <= fLoopA)
        {
            fLoopA = seconds;
            fLoopB = -1f;
        }
        else if (PracticeMath.Loop(fLoopA, seconds, songSeconds) is { } loop)
        {
            (fLoopA, fLoopB) = loop;
        }
        SfxManager.instance?.SFXClick();
        Refresh();
    }

    public void Slower_Click() => SetRate(PracticeMath.StepRate(fRate, -1));

    public void Faster_Click() => SetRate(PracticeMath.StepRate(fRate, 1));

    public void SetRate(float rate)
    {
        fRate = PracticeMath.Rate(rate) ?? fRate;
        SfxManager.instance?.SFXClick();
        Refresh();
    }

    public void Clear_Click()
    {
        fLoopA = fLoopB = -1f;
        SfxManager.instance?.SFXClick();
        Refresh();
    }

    public void Cancel_Click()
    {
        SfxManager.instance?.SFXClick();
        Owner.SetActive(false);
    }

    public void Start_Click()
    {
        var practice = PracticeManager.instance;
        if (practice == null) return;
        var hasLoop = fLoopA >= 0 && fLoopB > fLoopA;
        if (_card != null)
        {
            if (InfoLevel.isClickPlay) return;
            InfoLevel.isClickPlay = true;
            SfxManager.instance?.SFXPlay();
            practice.Setup(idLevel, fRate, hasLoop ? fLoopA : -1f, hasLoop ? fLoopB : -1f);
            Owner.SetActive(false);
            LevelManager.instance?.ButtonLevelClickPlay(_card);
            return;
        }
        practice.Setup(idLevel, fRate, hasLoop ? fLoopA : -1f, hasLoop ? fLoopB : -1f);
        Owner.SetActive(false);
        if (EndgameManager.instance is { } end && end.Owner.ActiveSelf) end.Replay_Click();
        else practice.Again();
    }

    private void Refresh()
    {
        if (txtRate != null) txtRate.Text = PracticeMath.RateText(fRate);
        var width = imgBar!.Size.X;
        var left = -width / 2;
        MarkA!.SetActive(fLoopA >= 0);
        MarkB!.SetActive(fLoopB >= 0);
        if (fLoopA >= 0) MarkA.LocalX = left + width * fLoopA / songSeconds;
        if (fLoopB >= 0) MarkB.LocalX = left + width * fLoopB / songSeconds;
        var range = imgRange!;
        range.Owner.SetActive(fLoopB >= 0);
        if (fLoopB >= 0)
        {
            var a = left + width * fLoopA / songSeconds;
            var b = left + width * fLoopB / songSeconds;
            range.Size = new Vector2(b - a, range.Size.Y);
            range.Owner.LocalX = (a + b) / 2;
        }
        txtLoop!.Text = fLoopA < 0 ? "No loop: tap the bar to set A, then B"
            : fLoopB < 0 ? "A at " + PracticeMath.Clock(fLoopA) + ": tap again to set B"
            : "Loop " + PracticeMath.Clock(fLoopA) + " to " + PracticeMath.Clock(fLoopB) + ", starting a few beats before A";
        var seconds = (int)MathF.Round(songSeconds);
        txtSongEnd!.Text = PracticeMath.Clock(seconds);
    }
}
