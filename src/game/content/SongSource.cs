using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Where a level's song comes from: level 1's ships as a file; every other one is a content
/// bundle named "song_" + id holding the clip "song_" + id + ".mp3", fetched from the content
/// server and kept in the data folder. A bundle is only ever taken whole: it opens, holds that
/// clip, the clip's checksum holds and it has audio in it; anything less (an error page sent
/// with success, a cut-off file, a damaged entry) comes back null with the reason.
/// </summary>
public static class SongSource
{
    public const string BuiltInSong = "songs/Song_1";

    /// <summary>The name of level <paramref name="idLevel"/>'s song on the server and in the cache ("song_7").</summary>
    public static string BundleName(int idLevel) => "song_" + idLevel.ToString(CultureInfo.InvariantCulture);

    public static string ClipName(int idLevel) => BundleName(idLevel) + ".mp3";

    /// <summary>Level 1's song from the build; null (the level plays silently) when it is missing or will not load.</summary>
    public static AudioClip? BuiltIn(GameHost host)
    {
        var song = host.Assets.LoadClip(host.Audio, BuiltInSong, out var error, ".mp3");
        if (song == null) host.Debug.Log($"{error ?? BuiltInSong + ".mp3 is missing"}; level 1 plays without music");
        return song;
    }

    /// <summary>
    /// A song that lies beside the level's chart (an imported level's, or one a --content folder
    /// brings as songs/Song_&lt;id&gt;.mp3 and the like): played from there, never downloaded.
    /// Null with <paramref name="why"/> null when the level has none; with the reason when it will not load.
    /// </summary>
    public static AudioClip? Local(GameHost host, int idLevel, out string? why)
    {
        why = null;
        var path = ImportedFolder.FindSong(host.Assets, idLevel);
        if (path == null) return null;
        try
        {
            var clip = host.Audio.LoadClipFile(path);
            if (clip.Length > 0) return clip;
            why = $"{path} holds no audio";
        }
        catch (Exception e)
        {
            why = $"{path}: cannot be loaded: {e.Message}";
        }
        return null;
    }

    /// <summary>The song from a cache file; null and the reason when the file is not a whole song bundle.</summary>
    public static AudioClip? OpenFile(GameHost host, string path, int idLevel, out string? why)
    {
        var bundle = ContentBundle.Open(path, out var error);
        return Load(host, bundle, error, idLevel, out why);
    }

    /// <summary>The song from a downloaded body, before anything of it is stored.</summary>
    public static AudioClip? OpenBody(GameHost host, byte[] body, int idLevel, out string? why)
    {
        var bundle = ContentBundle.Open(body, "the body of " + BundleName(idLevel), out var error);
        return Load(host, bundle, error, idLevel, out why);
    }

    private static AudioClip? Load(GameHost host, ContentBundle? bundle, string? openError, int idLevel, out string? why)
    {
        if (bundle == null)
        {
            why = openError;
            return null;
        }
        using (bundle)
        {
            // What the menu left behind goes first, so the song's bytes are not read on top of it.
            ReleaseReadBuffers();
            var clip = bundle.LoadAudioClip(ClipName(idLevel), host.Audio);
            if (clip == null)
            {
                why = bundle.LastError;
                return null;
            }
            // Every device accepts bytes without a single audio frame and plays them as silence.
            if (!(clip.Length > 0))
            {
                why = $"{ClipName(idLevel)} in {bundle.Path} holds no audio";
                return null;
            }
            why = null;
            ReleaseReadBuffers();
            return clip;
        }
    }

    /// <summary>
    /// The clip keeps what it plays from; the bundle and entry bytes it was read through are
    /// megabytes on the large-object heap, which only a full collection frees and a level in
    /// play rarely brings about. A song loads as its level starts (at the press, or behind the
    /// download screen); collecting a heap this small takes a few milliseconds.
    /// </summary>
    private static void ReleaseReadBuffers() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
