/*
 * Wires up the game's audio on the scene's MUSIC and SFX objects: Build attaches the components,
 * hands each manager its source, then loads the effects through Sound. A clip that comes back null
 * leaves its field null and its name in a shared list, so Build carries on and one log line names
 * them all.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>The music player on MUSIC and the effects player on SFX, each with its own source, and the effects' sounds.</summary>
public static class AudioSetup
{
    public static void Build(MainScene main)
    {
        var host = main.Scene.Host;
        var music = main.MUSIC.AddComponent<MusicManager>();
        music.aSource = main.MUSIC.AddComponent<AudioSource>();
        main.MUSIC.AddComponent<KeysoundManager>();
        main.MUSIC.AddComponent<HeardClockOffset>();

        var sfx = main.SFX.AddComponent<SfxManager>();
        sfx.aSource = main.SFX.AddComponent<AudioSource>();
        // Sound fills this as a side effect, so it is complete only after the last load below.
        var missing = new List<string>();
        sfx.Click = Sound(host, "Click", missing);
        sfx.Click_Bottom = Sound(host, "Click_Bottom", missing);
        sfx.Play = Sound(host, "Play", missing);
        sfx.GoldUp = Sound(host, "GoldUp", missing);
        sfx.GoldDown = Sound(host, "GoldDown", missing);
        sfx.GoldNot = Sound(host, "GoldNot", missing);
        sfx.WinClap = Sound(host, "WinClap", missing);
        sfx.BoxWin = Sound(host, "BoxWin", missing);
        sfx.CountContinues = Sound(host, "CountContinues", missing);
        sfx.StarEnd = Sound(host, "StarEnd", missing);
        sfx.ScoreUp = Sound(host, "ScoreUp", missing);
        sfx.TouchLose = Sound(host, "TouchLose", missing);
        if (missing.Count > 0) host.Debug.Log("sounds missing (played silently): " + string.Join(", ", missing));
    }

    /// <summary>
    /// An error text is logged at once, but only a null clip puts the name on the list.
    /// </summary>
    private static AudioClip? Sound(GameHost host, string name, List<string> missing)
    {
        var clip = host.Assets.LoadClip(host.Audio, "sounds/" + name, out var error, ".wav");
        if (error != null) host.Debug.Log(error);
        if (clip == null) missing.Add(name);
        return clip;
    }
}
