using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Where a level's song comes from: level 1's ships as a file, the others come as the
/// same bundles the content server hands out. Nothing here throws on a bad file; a song
/// that cannot be had comes back null with a reason, and the level plays without music.
/// </summary>
public static class SongSource
{
    public const string BuiltInSong = "songs/Song_1";

    /// <summary>The bundle of level <paramref name="idLevel"/>'s song, relative to the assets ("bundles/song_7").</summary>
    public static string BundlePath(int idLevel) => "bundles/" + BundleName(idLevel);

    public static string BundleName(int idLevel) => "song_" + idLevel.ToString(CultureInfo.InvariantCulture);

    public static AudioClip? Load(GameHost host, int idLevel, out string? error)
    {
        error = null;
        if (idLevel == 1)
        {
            var song = host.Assets.LoadClip(host.Audio, BuiltInSong, out error, ".mp3");
            if (song == null) error = $"{error ?? BuiltInSong + ".mp3 is missing"}; the level plays without music";
            return song;
        }
        var name = BundleName(idLevel);
        var bundlePath = host.Assets.Resolve(BundlePath(idLevel));
        var bundle = bundlePath == null ? null : ContentBundle.Open(bundlePath, out error);
        if (bundle == null)
        {
            error = $"{BundlePath(idLevel)}: {error ?? "missing"}; the level plays without music";
            return null;
        }
        var clip = bundle.LoadAudioClip(name + ".mp3", host.Audio);
        if (clip == null) error = $"{BundlePath(idLevel)}: {bundle.LastError}; the level plays without music";
        bundle.Unload();
        return clip;
    }
}
