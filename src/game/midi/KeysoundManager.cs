using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Keysound mode: a MIDI level plays its song without the melody, and each tile tapped sounds
/// its own note through a live synthesiser (both of a dual, one per tile; held as long as a
/// long tile is). A tile never tapped stays silent. On for MIDI levels unless the player turns
/// it off; audio levels have no keys and are never played this way.
/// </summary>
public class KeysoundManager : Component
{
    public static KeysoundManager? instance;

    /// <summary>The player's switch; saved as <see cref="KEY_KEYSOUND_OFF"/> (1 = off), so absent reads as on.</summary>
    public bool isOn = true;
    /// <summary>The keys of the level on the field; null for a level without them.</summary>
    public KeysoundData? dataLevel;
    public int idLevel;

    public const string KEY_KEYSOUND_OFF = "TF_KEYSOUND_OFF";

    private KeySynth? _synth;
    private bool _loading;
    private bool _fontFailed;

    protected override void Awake()
    {
        instance ??= this;
        isOn = Host.Store.GetInt(KEY_KEYSOUND_OFF) != 1;
    }

    /// <summary>Keysound is in force for the level being played.</summary>
    public bool IsActive => isOn && dataLevel != null;

    public void SetOn(bool on)
    {
        isOn = on;
        Host.Store.SetInt(KEY_KEYSOUND_OFF, on ? 0 : 1);
        Host.Events.Event("keysound").Field("op", "switch").Field("on", on).End();
    }

    /// <summary>
    /// Reads the keys of level <paramref name="id"/> as it is opened, and gets the synthesiser
    /// ready when they will be played. A keys file that does not read leaves the level as an
    /// ordinary one, with its whole song.
    /// </summary>
    public void LoadLevel(int id)
    {
        idLevel = id;
        dataLevel = null;
        _synth?.AllOff();
        var text = Host.Assets.ReadText(KeysoundData.PathOf(id));
        if (text.Text == null)
        {
            return;
        }

        dataLevel = KeysoundData.Parse(text.Text, out var error);
        if (dataLevel == null)
        {
            Host.Debug.Log($"{text.Name}: not a keys file ({error}); the level plays its whole song");
            return;
        }

        Host.Events.Event("keysound").Field("op", "level").Field("level", id).Field("on", isOn).End();
        if (isOn)
        {
            Ready(dataLevel);
        }
    }

    /// <summary>The song to play for level <paramref name="id"/> in keysound mode (the one without its melody), or null to play the whole song.</summary>
    public AudioClip? SongFor(int id)
    {
        if (!IsActive || id != idLevel)
        {
            return null;
        }

        var path = Host.Assets.Resolve("songs/Song_" + id + KeysoundData.SongSuffix, ".qoa", ".wav", ".ogg", ".mp3");
        if (path != null)
        {
            try
            {
                var clip = Host.Audio.LoadClipFile(path);
                if (clip.Length > 0)
                {
                    return clip;
                }
            }
            catch (Exception e)
            {
                Host.Debug.Log($"{path}: cannot be loaded: {e.Message}");
            }
        }

        // Without the song that leaves the melody out, taps would double the tune: play it whole and silently tap.
        Host.Debug.Log($"level {id}: no song without the melody; keysound is off for this run");
        dataLevel = null;
        return null;
    }

    /// <summary>A tile went down under a finger or key: its note sounds.</summary>
    public void TileDown(InfoNode tile)
    {
        var key = KeyOf(tile, out var note);
        if (key < 0)
        {
            return;
        }

        var seconds = tile.type == 1 ? (double?)null : Math.Max(0.08, note!.Seconds);
        if (Host.Events.Enabled)
        {
            Host.Events.Event("keysound").Field("op", "on").Field("note", tile.idNote).Field("key", key).Field("vel", note!.Velocity).End();
        }

        if (MusicManager.instance?.isOn ?? true)
        {
            // On the stream frame heard a fixed time after this frame: the same latency for every tap.
            _synth?.NoteOn(dataLevel!.Channel, key, note!.Velocity, seconds, Host.LiveOutput?.FrameFor(Host.FrameTicks));
        }
    }

    /// <summary>A long tile let go (or finished): its note stops.</summary>
    public void TileUp(InfoNode tile)
    {
        if (tile.type != 1)
        {
            return;
        }

        var key = KeyOf(tile, out _);
        if (key < 0)
        {
            return;
        }

        if (Host.Events.Enabled)
        {
            Host.Events.Event("keysound").Field("op", "off").Field("note", tile.idNote).Field("key", key).End();
        }

        _synth?.NoteOff(dataLevel!.Channel, key, Host.LiveOutput?.FrameFor(Host.FrameTicks));
    }

    /// <summary>Silences every note: the run is lost, won or left.</summary>
    public void StopAll() => _synth?.AllOff();

    private int KeyOf(InfoNode tile, out KeysoundData.KeyNote? note)
    {
        note = null;
        if (!IsActive || tile.idNote <= 0 || tile.idNote >= dataLevel!.Notes.Count)
        {
            return -1;
        }

        note = dataLevel.Notes[tile.idNote];
        var keys = note.Keys;
        if (keys.Length == 0)
        {
            return -1;
        }

        return tile.isDualTile && keys.Length > 1 ? keys[1] : keys[0];
    }

    private void Ready(KeysoundData data)
    {
        var output = Host.LiveOutput;
        if (output == null)
        {
            return; // no sound device: taps are logged, nothing to render
        }

        if (_synth != null)
        {
            Dress(_synth, data);
            return;
        }

        if (_fontFailed || _loading)
        {
            return;
        }

        // The font is 28 MB: it loads on a worker, and taps before it is ready (the level's
        // fade-in, seldom more) play silently. Only a window has a live output, so a headless
        // run's log never depends on it.
        _loading = true;
        var path = Host.Assets.Resolve(GmSoundFont.AssetPath) ?? GmSoundFont.AssetPath;
        var handOver = Host.HandOver;
        Task.Run(() =>
        {
            KeySynth? synth = null;
            string? error = null;
            try
            {
                synth = new KeySynth(GmSoundFont.Load(path));
                synth.WarmUp();
            }
            catch (MidiImportException e)
            {
                error = e.Message;
            }

            handOver.Post(() =>
            {
                _loading = false;
                if (synth == null)
                {
                    _fontFailed = true;
                    Host.Debug.Log($"keysound: {error}; taps play silently");
                    return;
                }

                _synth = synth;
                output.Attach(synth);
                if (dataLevel != null)
                {
                    Dress(synth, dataLevel);
                }
            });
        });
    }

    private static void Dress(KeySynth synth, KeysoundData data)
    {
        synth.AllOff();
        synth.SetProgram(data.Channel, data.Program);
        synth.SetVolume(data.Channel, data.Volume);
    }
}
