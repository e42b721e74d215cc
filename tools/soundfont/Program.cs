using MeltySynth;
using Tilefall.SoundFontCut;
using Tilefall.Tools;

// tools/soundfont [--from FILE] [--out FILE]: cuts FluidR3_GM (Debian's fluid-soundfont-gm) into the
// small General MIDI font the game ships for MIDI imports.
string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var from = Option("--from") ?? "/usr/share/sounds/sf2/FluidR3_GM.sf2";
var to = Option("--out") ?? Path.Combine(RepoRoot.Find(), "assets", "soundfont", "TilefallGM.sf2");
if (!File.Exists(from))
{
    Console.Error.WriteLine($"no soundfont at {from} (apt-get install fluid-soundfont-gm, or give --from)");
    return 1;
}

var src = Sf2File.Read(from);
var cut = SoundFontCutter.Cut(src);
Directory.CreateDirectory(Path.GetDirectoryName(to)!);
cut.Write(to);
var check = new SoundFont(to);
Console.WriteLine($"{Path.GetFileName(to)}: {check.Presets.Count} presets, {check.Instruments.Count} instruments, {check.SampleHeaders.Count} samples, {new FileInfo(to).Length / 1e6:F1} MB (from {new FileInfo(from).Length / 1e6:F1} MB)");
return 0;
