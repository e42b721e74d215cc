using MeltySynth;

namespace Tilefall.Game;

/// <summary>The General MIDI soundfont MIDI levels are rendered and played with: the game's own, or the player's.</summary>
public static class GmSoundFont
{
    /// <summary>Where the shipped font lives in the assets folder.</summary>
    public const string AssetPath = "soundfont/TilefallGM.sf2";

    public static string DefaultPath(string assetsDir) => Path.Combine(assetsDir, AssetPath);

    /// <summary>Loads a font, or refuses it with the reason it does not load.</summary>
    public static SoundFont Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var font = new SoundFont(stream);
            if (font.Presets.Count == 0)
            {
                throw new MidiImportException($"the soundfont {Path.GetFileName(path)} holds no instruments");
            }

            return font;
        }
        catch (MidiImportException)
        {
            throw;
        }
        catch (Exception e)
        {
            // MeltySynth throws whatever its reader meets in a broken file; the player needs one line.
            throw new MidiImportException($"the soundfont {Path.GetFileName(path)} does not load ({e.Message})");
        }
    }
}
