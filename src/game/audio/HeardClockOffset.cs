using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Moves an offset saved against the older clock once the device has told its latency (the first
/// song that sounds, the menu music). The older clock read a song half a device period behind its
/// counter; the clock now takes the device's whole latency off it.
/// </summary>
public class HeardClockOffset : Component
{
    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        var data = DataManager.instance;
        if (data == null) return;
        if (!data.IsOffsetFromOlderClock())
        {
            _done = true;
            return;
        }
        var audio = Host.Audio;
        if (!audio.IsReady || audio.Period <= 0) return;
        var movedMs = (int)Math.Round((audio.OutputLatency + audio.Period / 2) * 1000);
        var before = data.GetOffsetMs();
        data.MoveOffsetToHeardClock(movedMs);
        Host.Events.Event("offset").Field("op", "heard-clock").Field("fromMs", before).Field("toMs", data.GetOffsetMs()).End();
        _done = true;
    }
}
