using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// What a press shows and sounds like: its lane lights up softly at the tap line, a judged
/// tile bursts in its judgement's colour, a tile that slips past (or a tap on an empty lane)
/// flashes red where it happened before the continue offer opens, and the optional hit sound
/// clicks on each judged press at its own volume. Every picture is made once; a press only
/// sets alphas and starts pooled tweens, so play allocates nothing here. With reduced motion
/// the burst does not grow and every flash is a short, dimmer fade.
/// </summary>
public class TapFeedback : Component
{
    public static TapFeedback? instance;

    public const int BurstCount = 6;
    /// <summary>Saved hit-sound volume in tenths (0: off, the default).</summary>
    public const string KEY_HIT_VOLUME = "TF_HIT_VOLUME";

    public Image[] imgLanes = new Image[4];
    public Image[] imgBursts = new Image[BurstCount];
    public Image[] imgMisses = new Image[4];
    public AudioSource? aHit;
    public AudioClip? Hit;
    /// <summary>The hit sound decoded for the live output, where there is one: mixed in on the frame heard a fixed time after the press.</summary>
    public LiveClip? liveHit;
    /// <summary>The hit sound's volume in tenths, 0 for none.</summary>
    public int iHitVolume;

    private int _nextBurst;
    // Made once: a completion step per picture, so starting a fade allocates nothing.
    private readonly Action[] _hideBursts = new Action[BurstCount];
    private readonly Action[] _hideMisses = new Action[4];

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void Start() => iHitVolume = Math.Clamp(Host.Store.GetInt(KEY_HIT_VOLUME), 0, 10);

    /// <summary>The colours of Perfect, Good and Cool, by judgement id; the colour-blind-safe set when that preset is on.</summary>
    public static Color JudgementColor(int judgement) => (judgement, ComfortSettings.ColourBlindJudgements) switch
    {
        (Judgement.Perfect, false) => Color.FromBytes(255, 214, 92),
        (Judgement.Good, false) => Color.FromBytes(120, 230, 140),
        (Judgement.Cool, false) => Color.FromBytes(110, 180, 255),
        (Judgement.Perfect, true) => Color.FromBytes(240, 228, 66),
        (Judgement.Good, true) => Color.FromBytes(86, 180, 233),
        (Judgement.Cool, true) => Color.FromBytes(204, 121, 167),
        _ => Color.FromBytes(255, 80, 70),
    };

    public static void Build(MainScene main)
    {
        var feedback = main.GAMEPLAY.AddComponent<TapFeedback>();
        // The lane lights lie on the field under the tiles.
        var lanes = SceneKit.Obj(main.GAMEPLAY, "LaneLights");
        for (var l = 0; l < 4; l++)
        {
            var light = SceneKit.Image(lanes, "Lane" + l, "light_glow", 178, 220, -270 + 180 * l, LevelLayout.TapLineY, Color.FromBytes(200, 220, 255));
            light.Alpha = 0;
            feedback.imgLanes[l] = light;
        }
        // Bursts and flashes over the tiles, in the tiles' own units.
        var fx = SceneKit.Obj(main.UIManager, "TapFx");
        for (var i = 0; i < BurstCount; i++)
        {
            var burst = SceneKit.Image(fx, "Burst" + i, "touch_burst", 150, 150);
            burst.Owner.SetActive(false);
            feedback.imgBursts[i] = burst;
        }
        for (var l = 0; l < 4; l++)
        {
            var miss = SceneKit.Image(fx, "Miss" + l, "light_glow", 240, 440, -270 + 180 * l, PlayField.WallTop, JudgementColor(Judgement.Miss));
            miss.Owner.SetActive(false);
            feedback.imgMisses[l] = miss;
        }
        for (var i = 0; i < BurstCount; i++)
        {
            var burst = feedback.imgBursts[i];
            feedback._hideBursts[i] = () => burst.Owner.SetActive(false);
        }
        for (var l = 0; l < 4; l++)
        {
            var miss = feedback.imgMisses[l];
            feedback._hideMisses[l] = () => miss.Owner.SetActive(false);
        }
        feedback.aHit = fx.AddComponent<AudioSource>();
        var host = main.Scene.Host;
        feedback.Hit = host.Assets.LoadClip(host.Audio, "sounds/Hit", out var error, ".wav");
        if (error != null) host.Debug.Log(error);
        feedback.liveHit = LiveHitOf(host);
    }

    // Decoded once, only with a live output at the clip's own rate; otherwise the hit plays as an effect.
    private static LiveClip? LiveHitOf(GameHost host)
    {
        if (host.LiveOutput is not { } live || host.Decoder is not { } decoder) return null;
        var bytes = host.Assets.LoadBytes("sounds/Hit", ".wav");
        if (bytes == null) return null;
        var decoded = decoder.Decode(bytes, "wav", out var error);
        if (decoded == null || decoded.SampleRate != live.SampleRate)
        {
            host.Debug.Detail($"hit sound: {error ?? $"{decoded!.SampleRate} Hz"}; played as an effect");
            return null;
        }
        return new LiveClip("Hit", decoded.Mono);
    }

    private static int LaneOf(float x)
    {
        var lane = (int)MathF.Round((x + 270f) / 180f);
        return Math.Clamp(lane, 0, 3);
    }

    /// <summary>A press at field x, whatever it hits.</summary>
    public void Press(float x)
    {
        var light = imgLanes[LaneOf(x)];
        Tweens.Kill(light, false);
        light.Alpha = ComfortSettings.ReducedMotion ? 0.25f : 0.45f;
        Tweens.Fade(light, 0f, 0.18f).SetEase(Ease.Linear);
    }

    /// <summary>A tile judged at field point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Judged(float x, float y, int judgement)
    {
        var index = _nextBurst;
        var burst = imgBursts[index];
        _nextBurst = (_nextBurst + 1) % imgBursts.Length;
        Tweens.Kill(burst, false);
        Tweens.Kill(burst.Owner, false);
        burst.Owner.SetActive(true);
        burst.Owner.LocalPosition = new Vector3(x, y, 0);
        burst.Color = JudgementColor(judgement);
        if (ComfortSettings.ReducedMotion)
        {
            burst.Owner.LocalScale = Vector3.One;
            burst.Alpha = 0.5f;
            Tweens.Fade(burst, 0f, 0.2f).SetEase(Ease.Linear).OnComplete(_hideBursts[index]);
        }
        else
        {
            burst.Owner.LocalScale = new Vector3(0.6f);
            burst.Alpha = 0.9f;
            Tweens.Scale(burst.Owner, 1.7f, 0.26f).SetEase(Ease.OutCirc);
            Tweens.Fade(burst, 0f, 0.26f).SetEase(Ease.Linear).OnComplete(_hideBursts[index]);
        }
        PlayHit();
    }

    /// <summary>A tile slipped past in the lane at field x (or a press there found no tile): a red flash where it went.</summary>
    public void Missed(float x, float y)
    {
        var lane = LaneOf(x);
        var flash = imgMisses[lane];
        Tweens.Kill(flash, false);
        flash.Owner.SetActive(true);
        flash.Owner.LocalY = y;
        flash.Alpha = ComfortSettings.ReducedMotion ? 0.5f : 0.9f;
        Tweens.Fade(flash, 0f, ComfortSettings.ReducedMotion ? 0.2f : 0.45f).SetEase(Ease.Linear).OnComplete(_hideMisses[lane]);
    }

    /// <summary>The hit sound once at its volume (the settings let the player hear it).</summary>
    public void PlaySample() => PlayHit();

    private void PlayHit()
    {
        if (iHitVolume <= 0 || aHit == null || Hit == null || !(SfxManager.instance?.isLoadSFX() ?? true)) return;
        var scheduled = false;
        if (Host.LiveOutput is { } live && liveHit != null)
        {
            live.Play(liveHit, iHitVolume / 10f, live.FrameFor(Host.FrameTicks));
            scheduled = true;
        }
        else
        {
            aHit.Volume = iHitVolume / 10f;
            aHit.PlayOneShot(Hit);
        }
        if (!Host.Events.Enabled) return;
        var line = Host.Events.Event("sfx").Field("clip", "Hit");
        // The moment the sound is timed from (the press's frame, on the system's monotonic clock),
        // so a recording can be held against it; only a live output schedules, so headless logs lack it.
        if (scheduled) line.Field("frameTicks", (double)Host.FrameTicks);
        line.End();
    }
}
