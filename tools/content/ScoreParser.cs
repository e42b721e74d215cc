/*
 * Turns the text of a score into notes with absolute times in seconds. Parse first sorts the lines
 * into header values, sections of raw tokens and the form, and checks the header. It then reads
 * each section's tokens into notes timed in beats, and last walks the form, placing a copy of each
 * section's notes on a running clock at that section's tempo. Beats stay free of tempo until that
 * last pass, so a section that plays several times is parsed once. Tokens carry their line number
 * through every step, so an error found late can still point at the text that caused it.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tilefall.Content;

/// <summary>
/// Reads our score text format. The full description of the format is the
/// header comment of the first score (assets/scores/01-*.txt); in short:
/// "key: value" header lines, then sections "[name]" holding voice lines
/// "voice: tokens", then "form: A B A" giving the order the sections play in.
/// The voice named "melody" is the one that becomes tiles.
/// </summary>
public static partial class ScoreParser
{
    public const string MelodyVoice = "melody";

    /// <summary>
    /// MIDI velocity for each dynamic mark. ParseVoice looks a mark up without its leading "!" and
    /// case counts, so "!mf" gives 80 while "!MF" is refused.
    /// </summary>
    private static readonly Dictionary<string, int> Dynamics = new()
    {
        ["ppp"] = 30, ["pp"] = 40, ["p"] = 54, ["mp"] = 66, ["mf"] = 80, ["f"] = 94, ["ff"] = 108, ["fff"] = 120,
    };

    /// <summary>
    /// Parse lowercases the header value before the lookup, so the keys here must stay lowercase.
    /// </summary>
    private static readonly Dictionary<string, int> Badges = new() { ["none"] = 0, ["new"] = 1, ["hot"] = 2 };

    private sealed record Token(string Text, int Line);

    private sealed class Section(string name, double? tempo, int line)
    {
        public string Name { get; } = name;
        /// <summary>
        /// Null means the header's tempo applies to this section.
        /// </summary>
        public double? Tempo { get; } = tempo;
        public int Line { get; } = line;
        public Dictionary<string, List<Token>> Voices { get; } = [];
    }

    /// <summary>
    /// Start and Length are in quarter-note beats from the start of the section, not of the song.
    /// Ghost marks a note written in parentheses: it sounds but is not charted.
    /// </summary>
    private sealed record BeatNote(int[] Keys, double Start, double Length, int Velocity, bool Ghost);

    public static Score ParseFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var dash = name.IndexOf('-');
        // A missing dash gives -1 and a leading one gives 0, so both are refused.
        // NumberStyles.None allows digits only, without sign or spaces. A name such as
        // "07-slow-waltz" splits at its first dash into id 7 and slug "slow-waltz".
        if (dash <= 0 || !int.TryParse(name[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1)
        {
            throw new ScoreFormatException($"{Path.GetFileName(path)}: the file name must be <level id>-<slug>.txt");
        }

        return Parse(File.ReadAllText(path), id, name[(dash + 1)..], Path.GetFileName(path));
    }

    public static Score Parse(string text, int id, string slug, string source)
    {
        var header = new Dictionary<string, (string Value, int Line)>();
        var sections = new Dictionary<string, Section>();
        // Voices in the order they first appear across all sections. AssignChannels numbers them
        // from this list, so moving a voice in the text can change its channel.
        var voiceOrder = new List<string>();
        List<Token>? form = null;
        Section? current = null;
        string? lastVoice = null;

        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (line.StartsWith('['))
            {
                current = ParseSectionHeader(line, lineNo, source);
                // Without this reset, an unlabelled line right under the new header would look for
                // the previous section's voice in a section that does not have it yet.
                lastVoice = null;
                if (!sections.TryAdd(current.Name, current))
                {
                    throw Fail(source, lineNo, $"section [{current.Name}] is defined twice");
                }

                continue;
            }

            var label = LabelPattern().Match(line);
            if (!label.Success)
            {
                // A line without a label continues the voice above it.
                if (current is null || lastVoice is null)
                {
                    throw Fail(source, lineNo, $"expected \"key: value\", \"voice: notes\" or \"[section]\", got \"{line}\"");
                }

                current.Voices[lastVoice].AddRange(Tokens(line, lineNo));
                continue;
            }

            // Labels are matched in lowercase, so "Melody:" and "melody:" are one voice. Section
            // names are not folded and must match the form exactly.
            var key = label.Groups[1].Value.ToLowerInvariant();
            var value = line[label.Length..].Trim();
            // The form may stand anywhere, even inside a section, and a later one replaces an
            // earlier one. It leaves lastVoice alone, so an unlabelled line after it continues the
            // voice above and not the form.
            if (key == "form")
            {
                form = Tokens(value, lineNo);
            }
            else if (current is null)
            {
                // Header lines count as such only before the first section; after it the same
                // "key: value" shape is read as a voice.
                if (!header.TryAdd(key, (value, lineNo)))
                {
                    throw Fail(source, lineNo, $"\"{key}\" is given twice");
                }
            }
            else
            {
                // A voice label that returns within one section appends to what the voice already
                // has.
                if (!current.Voices.TryGetValue(key, out var tokens))
                {
                    tokens = [];
                    current.Voices[key] = tokens;
                }

                tokens.AddRange(Tokens(value, lineNo));
                lastVoice = key;
                if (!voiceOrder.Contains(key))
                {
                    voiceOrder.Add(key);
                }
            }
        }

        // Returns the value of a required header key. Each call below runs before the matching
        // header[...] lookup, which can then rely on the key being there.
        string Need(string key) =>
            header.TryGetValue(key, out var v) ? v.Value : throw Fail(source, 0, $"the header lacks \"{key}:\"");

        var tempo = ParseNumber(Need("tempo"), source, header["tempo"].Line);
        var (beatsPerBar, beatUnit) = ParseTimeSignature(Need("time"), source, header["time"].Line);
        var program = (int)ParseNumber(Need("program"), source, header["program"].Line);
        var leadIn = ParseNumber(Need("leadin"), source, header["leadin"].Line);
        var price = (int)ParseNumber(Need("price"), source, header["price"].Line);
        var badge = Need("badge").ToLowerInvariant();
        if (!Badges.TryGetValue(badge, out var status))
        {
            throw Fail(source, header["badge"].Line, $"badge must be none, new or hot, got \"{badge}\"");
        }

        // One check covers four values, so the message carries no line number. Program is the
        // zero-based MIDI number, hence 0-127.
        if (program is < 0 or > 127 || tempo <= 0 || leadIn < 0 || price < 0)
        {
            throw Fail(source, 0, "program must be 0-127, tempo positive, leadin and price not negative");
        }

        if (form is null || form.Count == 0)
        {
            throw Fail(source, 0, "the score has no \"form:\" line");
        }

        if (!voiceOrder.Contains(MelodyVoice))
        {
            throw Fail(source, 0, $"the score has no \"{MelodyVoice}:\" voice");
        }

        // A bar in quarter-note beats: 6/8 is three beats, 3/4 is three.
        var barBeats = beatsPerBar * 4.0 / beatUnit;
        var channels = AssignChannels(voiceOrder);
        // Every section is parsed, even one the form never names, so mistakes in an unused section
        // are reported too.
        var parsed = new Dictionary<string, (double Beats, Dictionary<string, List<BeatNote>> Voices)>();
        foreach (var section in sections.Values)
        {
            parsed[section.Name] = ParseSection(section, barBeats, source);
        }

        var notes = new List<ScoreNote>();
        // The form has at least one token and each repeat count is at least 1, so there is a first
        // item. ExpandForm is lazy: a bad count further along only throws in the loop below.
        var firstSection = ExpandForm(form, source).First();
        // The lead-in is counted at the first section's own tempo, so its beats match the music
        // that follows: 4 beats at 120 a minute start the song at 2 seconds.
        var clock = leadIn * 60.0 / (Lookup(sections, firstSection, source).Tempo ?? tempo);
        foreach (var (name, line) in ExpandForm(form, source).Select(n => (n.Name, n.Line)))
        {
            // Lookup reports an unknown name with the form's line number, so it has to come before
            // the plain index into parsed.
            var section = Lookup(sections, new FormItem(name, line), source);
            var secondsPerBeat = 60.0 / (section.Tempo ?? tempo);
            var (beats, voices) = parsed[name];
            foreach (var (voice, beatNotes) in voices)
            {
                foreach (var n in beatNotes)
                {
                    notes.Add(new ScoreNote(
                        voice,
                        channels[voice],
                        n.Keys,
                        clock + n.Start * secondsPerBeat,
                        clock + (n.Start + n.Length) * secondsPerBeat,
                        n.Length,
                        n.Velocity,
                        voice == MelodyVoice && !n.Ghost));
                }
            }

            // Moves on by the section's full length, rests included, and not by the end of its
            // last note. A section of 16 beats at 120 a minute adds 8 seconds.
            clock += beats * secondsPerBeat;
        }

        // Playing order, with the lower channel first at equal starts. The melody has channel 0
        // and so leads the notes that sound with it.
        notes.Sort((a, b) => a.StartSeconds != b.StartSeconds
            ? a.StartSeconds.CompareTo(b.StartSeconds)
            : a.Channel.CompareTo(b.Channel));

        return new Score
        {
            Id = id,
            Slug = slug,
            Title = Need("title"),
            Composer = Need("composer"),
            Tempo = tempo,
            BeatsPerBar = beatsPerBar,
            BeatUnit = beatUnit,
            Program = program,
            LeadInBeats = leadIn,
            Price = price,
            Status = status,
            Notes = notes,
        };
    }

    private sealed record FormItem(string Name, int Line);

    /// <summary>
    /// Yields one item per playing, so "A*2 B" becomes A, A, B. A count that is missing, not a
    /// whole number or below 1 is refused.
    /// </summary>
    private static IEnumerable<FormItem> ExpandForm(List<Token> form, string source)
    {
        foreach (var token in form)
        {
            var star = token.Text.IndexOf('*');
            var name = star < 0 ? token.Text : token.Text[..star];
            var times = 1;
            if (star >= 0 && (!int.TryParse(token.Text[(star + 1)..], CultureInfo.InvariantCulture, out times) || times < 1))
            {
                throw Fail(source, token.Line, $"bad repeat count in \"{token.Text}\"");
            }

            for (var i = 0; i < times; i++)
            {
                yield return new FormItem(name, token.Line);
            }
        }
    }

    private static Section Lookup(Dictionary<string, Section> sections, FormItem item, string source) =>
        sections.TryGetValue(item.Name, out var s) ? s : throw Fail(source, item.Line, $"the form names an unknown section \"{item.Name}\"");

    private static Dictionary<string, int> AssignChannels(List<string> voiceOrder)
    {
        // The melody gets channel 0 wherever it appears in the text. The others count up from 1
        // and step over 9, so the ninth accompanying voice gets channel 10.
        var channels = new Dictionary<string, int> { [MelodyVoice] = 0 };
        var next = 1;
        foreach (var voice in voiceOrder.Where(v => v != MelodyVoice))
        {
            if (next == 9)
            {
                next++; // the General MIDI drum channel
            }

            channels[voice] = next++;
        }

        return channels;
    }

    /// <summary>
    /// All voices of a section must last equally long, because Parse advances one clock for the
    /// whole section. The first voice sets the length and the rest are compared with it.
    /// </summary>
    private static (double Beats, Dictionary<string, List<BeatNote>> Voices) ParseSection(Section section, double barBeats, string source)
    {
        var voices = new Dictionary<string, List<BeatNote>>();
        double? length = null;
        foreach (var (voice, tokens) in section.Voices)
        {
            var (notes, beats) = ParseVoice(ExpandRepeats(tokens), voice, barBeats, source);
            // Lengths are sums of fractions such as 1/3, which doubles cannot hold exactly, so a
            // tiny difference is accepted.
            if (length is { } l && Math.Abs(l - beats) > 1e-6)
            {
                throw Fail(source, section.Line, $"in [{section.Name}] voice \"{voice}\" lasts {beats} beats, the others {l}");
            }

            length = beats;
            voices[voice] = notes;
        }

        return (length ?? throw Fail(source, section.Line, $"section [{section.Name}] has no voices"), voices);
    }

    /// <summary>
    /// Writes repeats out in full, so ParseVoice only ever meets plain bar lines: "|: C4 D4 :|"
    /// becomes "| C4 D4 | C4 D4 |". Copied tokens keep their source line.
    /// </summary>
    private static List<Token> ExpandRepeats(List<Token> tokens)
    {
        var result = new List<Token>();
        // Where the next repeat body begins. A ":|" without a "|:" before it repeats from the
        // start of the section, or from the end of the previous repeat.
        var repeatFrom = 0;
        foreach (var token in tokens)
        {
            switch (token.Text)
            {
                case "|:":
                    result.Add(token with { Text = "|" });
                    repeatFrom = result.Count;
                    break;
                case ":|":
                    // The body is taken before the closing bar line is added, otherwise the copy
                    // would end in a bar line of its own.
                    var body = result.GetRange(repeatFrom, result.Count - repeatFrom);
                    result.Add(token with { Text = "|" });
                    result.AddRange(body);
                    result.Add(token with { Text = "|" });
                    repeatFrom = result.Count;
                    break;
                default:
                    result.Add(token);
                    break;
            }
        }

        return result;
    }

    /// <summary>
    /// Walks the tokens with a running beat position. Duration and velocity hold until a token
    /// changes them, so in "C5:1/2 D5 E5" all three last half a beat. Both start afresh in each
    /// section.
    /// </summary>
    private static (List<BeatNote> Notes, double Beats) ParseVoice(List<Token> tokens, string voice, double barBeats, string source)
    {
        var notes = new List<BeatNote>();
        var beat = 0.0;
        var duration = 1.0;
        var velocity = voice == MelodyVoice ? Dynamics["mf"] : Dynamics["p"];
        double? barStart = null;
        BeatNote? tied = null;
        var tiedLine = 0;

        foreach (var token in tokens)
        {
            var text = token.Text;
            if (text == "|")
            {
                // Only whole bars are checked: a pickup before the first bar line
                // and a short bar after the last one are allowed.
                if (barStart is { } start && Math.Abs(beat - start - barBeats) > 1e-6)
                {
                    throw Fail(source, token.Line, $"voice \"{voice}\": a bar of {beat - start} beats where the time signature gives {barBeats}");
                }

                barStart = beat;
                continue;
            }

            if (text.StartsWith('!'))
            {
                velocity = Dynamics.TryGetValue(text[1..], out var v)
                    ? v
                    : throw Fail(source, token.Line, $"unknown dynamic \"{text}\"");
                continue;
            }

            // Markers are peeled from the outside in: parentheses, then the tie dash, then the
            // duration. A charted tie reads "C5:2-" and a ghost one "(C5:2-)"; with the dash
            // outside the parentheses the note name would fail to parse.
            var ghost = text.StartsWith('(') && text.EndsWith(')');
            if (ghost)
            {
                text = text[1..^1];
            }

            var tie = text.EndsWith('-');
            if (tie)
            {
                text = text[..^1];
            }

            var colon = text.IndexOf(':');
            var body = colon < 0 ? text : text[..colon];
            if (colon >= 0)
            {
                // Also applies to rests, so "r:2" makes the following notes two beats long until
                // another duration is given.
                duration = ParseDuration(text[(colon + 1)..], source, token.Line);
            }

            if (body == "r")
            {
                // A tie still open from the previous note may not run into a rest either.
                if (tied is not null || tie || ghost)
                {
                    throw Fail(source, token.Line, "a rest cannot be tied or marked as not charted");
                }

                beat += duration;
                continue;
            }

            var keys = body.Split('+').Select(k => ParseKey(k, source, token.Line)).ToArray();
            if (tied is not null)
            {
                // The order of a chord's notes counts: "C4+E4-" cannot continue as "E4+C4".
                if (!tied.Keys.SequenceEqual(keys))
                {
                    throw Fail(source, token.Line, $"a tie from line {tiedLine} must continue with the same notes");
                }

                // Only the length grows; start, velocity and ghost mark stay those of the first
                // note. Bar lines leave an open tie alone, so "C5:3- | C5:1" becomes one note of 4
                // beats.
                tied = tied with { Length = tied.Length + duration };
            }
            else
            {
                tied = new BeatNote(keys, beat, duration, velocity, ghost);
                tiedLine = token.Line;
            }

            beat += duration;
            if (!tie)
            {
                notes.Add(tied);
                tied = null;
            }
        }

        // Each section is parsed on its own, so a tie cannot reach into the next one.
        if (tied is not null)
        {
            throw Fail(source, tiedLine, $"voice \"{voice}\": a tie runs past the end of its section");
        }

        return (notes, beat);
    }

    /// <summary>
    /// Gives the MIDI key number, where C4 is (4 + 1) * 12 = 60, F#4 is 66 and Bb3 is 48 + 11 - 1 =
    /// 58. The accidental is added last, so Cb4 comes out as 59, the same key as B3. The accepted
    /// range, 21 to 108, runs from A0 to C8.
    /// </summary>
    public static int ParseKey(string text, string source, int line)
    {
        var m = KeyPattern().Match(text);
        if (!m.Success)
        {
            throw Fail(source, line, $"\"{text}\" is not a note name like C5, F#4 or Bb3");
        }

        var pitchClass = char.ToUpperInvariant(m.Groups[1].Value[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11,
        };
        var accidental = m.Groups[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
        var key = (int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) + 1) * 12 + pitchClass + accidental;
        return key is >= 21 and <= 108 ? key : throw Fail(source, line, $"\"{text}\" is outside the piano's range");
    }

    private static double ParseDuration(string text, string source, int line)
    {
        double value;
        var slash = text.IndexOf('/');
        // A fraction with a zero or negative divisor falls through to the plain number parse,
        // which refuses the slash and reports the text.
        if (slash > 0
            && double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
            && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var den)
            && den > 0)
        {
            value = num / den;
        }
        else if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            throw Fail(source, line, $"\"{text}\" is not a duration in beats like 1, 1/2 or 1.5");
        }

        // A zero or negative length would stall the running beat or move it back.
        return value > 0 ? value : throw Fail(source, line, "a duration must be positive");
    }

    private static double ParseNumber(string text, string source, int line) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw Fail(source, line, $"\"{text}\" is not a number");

    private static (int, int) ParseTimeSignature(string text, string source, int line)
    {
        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var n)
            && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var d)
            && n > 0 && d is 2 or 4 or 8 or 16)
        {
            return (n, d);
        }

        throw Fail(source, line, $"\"{text}\" is not a time signature like 4/4 or 6/8");
    }

    private static Section ParseSectionHeader(string line, int lineNo, string source)
    {
        var close = line.IndexOf(']');
        // Refuses a missing "]" (-1) and an empty "[]" (1); the shortest name, as in "[A]", puts
        // the bracket at 2.
        if (close < 2)
        {
            throw Fail(source, lineNo, $"bad section header \"{line}\"");
        }

        var name = line[1..close].Trim();
        double? tempo = null;
        foreach (var option in line[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (option.StartsWith("tempo=", StringComparison.Ordinal))
            {
                tempo = ParseNumber(option["tempo=".Length..], source, lineNo);
            }
            else
            {
                throw Fail(source, lineNo, $"unknown section option \"{option}\"");
            }
        }

        return new Section(name, tempo, lineNo);
    }

    private static List<Token> Tokens(string text, int line) =>
        text.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(t => new Token(t, line)).ToList();

    // A comment starts with a token that begins with '#'; sharps sit inside note names, never at a token's start.
    private static string StripComment(string line)
    {
        var trimmed = line.TrimStart();
        if (trimmed.StartsWith('#'))
        {
            return "";
        }

        var at = line.IndexOf(" #", StringComparison.Ordinal);
        var tab = line.IndexOf("\t#", StringComparison.Ordinal);
        // Takes whichever marker comes first, allowing for either being absent (-1).
        var cut = at < 0 ? tab : tab < 0 ? at : Math.Min(at, tab);
        return cut < 0 ? line : line[..cut];
    }

    private static ScoreFormatException Fail(string source, int line, string message) =>
        new(line > 0 ? $"{source}:{line}: {message}" : $"{source}: {message}");

    // "melody:" or "title:" but not "E5:1", whose colon is followed by a duration.
    [GeneratedRegex("^([A-Za-z][A-Za-z0-9_]*):(?=\\s|$)")]
    private static partial Regex LabelPattern();

    [GeneratedRegex("^([A-Ga-g])(#|b)?(-?[0-9])$")]
    private static partial Regex KeyPattern();
}
