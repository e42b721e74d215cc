/*
 * Gives callers one method per effect, reached through the static instance. Each passes its clip
 * and that field's name to PlayOnce, which plays on the shared source and writes an event.
 * AudioSetup fills in the source and clips after adding the component.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Short sounds, every one a one-shot on one shared source so they may overlap.
/// The switch mutes the source; effects still start, just silently.
/// </summary>
public class SfxManager : Component
{
    public static SfxManager? instance;

    public AudioSource? aSource;
    public AudioClip? Click;
    public AudioClip? Click_Bottom;
    public AudioClip? Play;
    public AudioClip? GoldUp;
    public AudioClip? GoldDown;
    public AudioClip? GoldNot;
    public AudioClip? WinClap;
    public AudioClip? BoxWin;
    public AudioClip? CountContinues;
    public AudioClip? StarEnd;
    public AudioClip? ScoreUp;
    public AudioClip? TouchLose;
    private bool isOn = true;

    /// <summary>
    /// The first to awake keeps the static reference; a later one leaves it as it is.
    /// </summary>
    protected override void Awake()
    {
        instance ??= this;
    }

    public void SFXClick() => PlayOnce(Click, nameof(Click));
    public void SFXClick_Bottom() => PlayOnce(Click_Bottom, nameof(Click_Bottom));
    public void SFXPlay() => PlayOnce(Play, nameof(Play));
    public void SFXGoldUp() => PlayOnce(GoldUp, nameof(GoldUp));
    public void SFXGoldDown() => PlayOnce(GoldDown, nameof(GoldDown));
    public void SFXGoldNot() => PlayOnce(GoldNot, nameof(GoldNot));
    public void SFXWinClap() => PlayOnce(WinClap, nameof(WinClap));
    public void SFXBoxReward() => PlayOnce(BoxWin, nameof(BoxWin));
    public void SFXCountContinues() => PlayOnce(CountContinues, nameof(CountContinues));
    public void SFXStarEnd() => PlayOnce(StarEnd, nameof(StarEnd));
    public void SFXScore() => PlayOnce(ScoreUp, nameof(ScoreUp));
    public void SFXTouchLose() => PlayOnce(TouchLose, nameof(TouchLose));

    /// <summary>
    /// Reapplies the switch to the source's volume without changing it.
    /// </summary>
    public bool isLoadSFX()
    {
        if (aSource != null) aSource.Volume = isOn ? 1 : 0;
        return isOn;
    }

    /// <summary>
    /// Flips the switch: from on, a call sets the volume to 0 and returns false.
    /// </summary>
    public bool isSetSFX()
    {
        isOn = !isOn;
        if (aSource != null) aSource.Volume = isOn ? 1 : 0;
        Host.Events.Event("sfx").Field("op", "switch").Field("on", isOn).End();
        return isOn;
    }

    /// <summary>
    /// The event records a request, not a sound heard: it is written even with no source or the
    /// switch off. SFXBoxReward reports BoxWin, SFXScore reports ScoreUp.
    /// </summary>
    private void PlayOnce(AudioClip? clip, string name)
    {
        aSource?.PlayOneShot(clip);
        Host.Events.Event("sfx").Field("clip", name).End();
    }
}
