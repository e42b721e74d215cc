using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Once a second of play, logs how far the song's playback position is from the
/// position the scroll implies (scrolled distance over speed, less the start delay, as of this frame's time).
/// The tiles are only in time with the music while this stays near zero. The player's
/// offset moves the tiles, not the song, so it is logged beside the difference, not in it; so is
/// the device latency that the song's position already has taken off.
/// </summary>
public class SongSyncProbe : Component
{
    public float interval = 1f;

    private float _sinceLast;

    protected override void Update()
    {
        var spawn = SpawnNode.instance;
        var source = MusicManager.instance?.aSource;
        if (spawn == null || source == null || !spawn.isRunNode || !source.IsPlaying || spawn.SpeedSong <= 0) return;
        _sinceLast += DeltaTime;
        if (_sinceLast < interval || !Host.Events.Enabled) return;
        _sinceLast = 0;
        var implied = spawn.sCoundingNode / spawn.SpeedSong - spawn.timeDelay;
        if (implied <= 0) return;
        // The field has not moved yet this frame; a frame longer or shorter than its lead is no drift.
        var lag = spawn.FieldLag;
        if (lag != 0) implied += lag * spawn.fRate;
        // A practice plays a stretched rendering: its position times the rate is the place in the song.
        var song = source.Time * spawn.fRate;
        var line = Host.Events.Event("sync").Field("song", song).Field("scroll", implied).Field("diffMs", (song - implied) / spawn.fRate * 1000f)
            .Field("offsetMs", spawn.iOffsetMs).Field("latencyMs", Host.Audio.OutputLatency * 1000);
        if (spawn.fRate != 1f) line.Field("rate", spawn.fRate);
        // The moment the frame's positions are for (the system's monotonic clock), so a recording can
        // be held against it rather than against when the line came out; only with a sound device,
        // so headless logs lack it.
        if (Host.LiveOutput != null && Host.ClockTicks != 0) line.Field("frameTicks", (double)Host.ClockTicks);
        line.End();
    }
}
