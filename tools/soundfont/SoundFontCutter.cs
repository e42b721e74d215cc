/*
 * Builds a smaller soundfont from a parsed one by copying only what the kept presets reach. Cut
 * follows the references downwards: presets decide which instruments are copied, the instruments'
 * remaining zones decide which samples are used, and those samples are resampled, shortened and
 * pooled. Instruments and samples are renumbered in order of first use. Sample numbers in the
 * copied zones stay in the source's numbering until the last pass, which needs the finished sample
 * map and the rate ratios. MergeNeighbours and HasLeftHalf thin out zones before samples are
 * collected, which is what lets their samples drop out.
 */
namespace Tilefall.SoundFontCut;

/// <summary>
/// Cuts a General MIDI soundfont down to what the game's songs need: the 128 melodic programs of
/// bank 0 and the standard drum kit, mono samples at no more than <see cref="TargetRate"/>, and
/// one-shot samples no longer than <see cref="MaxOneShotSeconds"/>.
/// </summary>
public static class SoundFontCutter
{
    public const int TargetRate = 18000;
    public const double MaxOneShotSeconds = 2.5;
    /// <summary>An instrument with more zones than this after one merge is merged again.</summary>
    public const int DenseZones = 8;
    private const double FadeSeconds = 0.25;
    private const int Guard = 46; // zero points after every sample, as the format asks

    private const ushort GenStartOffset = 0, GenEndOffset = 1, GenStartLoopOffset = 2, GenEndLoopOffset = 3;
    private const ushort GenStartCoarse = 4, GenEndCoarse = 12, GenStartLoopCoarse = 45, GenEndLoopCoarse = 50;
    private const ushort GenPan = 17, GenKeyRange = 43, GenVelRange = 44, GenInstrument = 41, GenSampleId = 53, GenSampleModes = 54;
    private const ushort TypeRight = 2, TypeLeft = 4, TypeMono = 1;

    /// <summary>
    /// Bank 128 is where General MIDI soundfonts keep percussion; only its preset 0 passes, while
    /// bank 0 passes whole.
    /// </summary>
    public static bool KeepPreset(Sf2File.PresetHeader p) => p.Bank == 0 || (p.Bank == 128 && p.Preset == 0);

    /// <summary>
    /// Expects src to carry its terminal records, because each range is closed by the record after
    /// it. The source tables are not modified, but the result shares byte arrays with them, such as
    /// names, modulators and Info, so changing those in place would affect both.
    /// </summary>
    public static Sf2File Cut(Sf2File src)
    {
        var dst = new Sf2File { Info = src.Info };

        // Presets, with their zones copied and their instrument numbers remapped.
        var instMap = new Dictionary<int, int>();
        // Position in this list is the new instrument number. The instrument loop below walks it
        // in the same order, which keeps instMap correct.
        var instOrder = new List<int>();
        // Stops one short of the end: the last header is the terminal record and only marks where
        // the final preset's zones end.
        for (var p = 0; p + 1 < src.Presets.Count; p++)
        {
            var preset = src.Presets[p];
            if (!KeepPreset(preset))
            {
                continue;
            }

            dst.Presets.Add(new Sf2File.PresetHeader { Name = preset.Name, Preset = preset.Preset, Bank = preset.Bank, BagIndex = (ushort)dst.PresetBags.Count, Tail = preset.Tail });
            for (var b = preset.BagIndex; b < src.Presets[p + 1].BagIndex; b++)
            {
                // Recorded before the zone's own records are added, so both counts are the indexes
                // its first generator and modulator will get.
                dst.PresetBags.Add(new Sf2File.Bag((ushort)dst.PresetGens.Count, (ushort)dst.PresetMods.Count));
                for (var m = src.PresetBags[b].ModIndex; m < src.PresetBags[b + 1].ModIndex; m++)
                {
                    dst.PresetMods.Add(src.PresetMods[m]);
                }

                for (var g = src.PresetBags[b].GenIndex; g < src.PresetBags[b + 1].GenIndex; g++)
                {
                    var gen = src.PresetGens[g];
                    if (gen.Oper == GenInstrument)
                    {
                        // Instrument numbers are unsigned, so the cast keeps numbers above 32767
                        // from turning negative.
                        var old = (ushort)gen.Amount;
                        if (!instMap.TryGetValue(old, out var now))
                        {
                            now = instMap[old] = instOrder.Count;
                            instOrder.Add(old);
                        }

                        gen = gen with { Amount = (short)now };
                    }

                    dst.PresetGens.Add(gen);
                }
            }
        }

        // Its bag index is taken before the terminal bag is added, so it points at that bag and
        // closes the last preset's range. The terminal bag in turn closes the last zone's
        // generators and modulators.
        dst.Presets.Add(Terminal(src.Presets[^1], dst.PresetBags.Count));
        dst.PresetBags.Add(new Sf2File.Bag((ushort)dst.PresetGens.Count, (ushort)dst.PresetMods.Count));
        dst.PresetMods.Add(new byte[10]);
        dst.PresetGens.Add(default);

        // Instruments: the right half of a stereo pair goes when its left half is in the same
        // instrument; the left half then plays centred.
        var zones = new List<(int Inst, List<Sf2File.Gen> Gens, List<byte[]> Mods)>();
        // Source numbers of samples that at least one kept zone loops. One such zone is enough to
        // exempt the sample from shortening everywhere, since all zones share the one copy.
        var looped = new HashSet<int>();
        var used = new List<int>();
        var drumInstruments = DrumInstruments(src);
        foreach (var old in instOrder)
        {
            var header = src.Instruments[old];
            var zoneGens = new List<List<Sf2File.Gen>>();
            var zoneMods = new List<List<byte[]>>();
            for (var b = header.BagIndex; b < src.Instruments[old + 1].BagIndex; b++)
            {
                // Makes new lists, so merging can edit and remove entries without touching src.
                zoneGens.Add([.. src.InstGens.Skip(src.InstBags[b].GenIndex).Take(src.InstBags[b + 1].GenIndex - src.InstBags[b].GenIndex)]);
                zoneMods.Add([.. src.InstMods.Skip(src.InstBags[b].ModIndex).Take(src.InstBags[b + 1].ModIndex - src.InstBags[b].ModIndex)]);
            }

            // Collected before merging, so a right half is still recognised as part of a pair when
            // the zone holding its left sample has been merged away.
            var samplesHere = zoneGens.Select(SampleOf).Where(s => s >= 0).ToHashSet();
            // A first zone without a sample is the instrument's global zone, and its sample mode
            // is the default for zones that set none. Otherwise the default is 0, no loop.
            var globalMode = zoneGens.Count > 0 && SampleOf(zoneGens[0]) < 0 ? ModeOf(zoneGens[0], 0) : 0;
            // Percussion maps each key to a sound of its own, so stretching one zone over its
            // neighbour would replace a drum rather than shift a pitch.
            if (!drumInstruments.Contains(old))
            {
                MergeNeighbours(src, zoneGens, zoneMods);
                // With 20 zones that all pair up, the first pass leaves 10, which is over the
                // limit, and the second leaves 5. The count includes a global zone and both stereo
                // halves.
                if (zoneGens.Count > DenseZones)
                {
                    MergeNeighbours(src, zoneGens, zoneMods);
                }
            }

            dst.Instruments.Add(new Sf2File.InstHeader { Name = header.Name, BagIndex = (ushort)dst.InstBags.Count });
            for (var z = 0; z < zoneGens.Count; z++)
            {
                var gens = zoneGens[z];
                var sample = SampleOf(gens);
                if (sample >= 0)
                {
                    var sh = src.SampleHeaders[sample];
                    // Skipping happens before the zone's bag is written, so neither its generators
                    // nor its modulators reach the output, and its sample is not marked as used on
                    // its account.
                    if ((sh.Type & TypeRight) != 0 && HasLeftHalf(src, sh, sample, samplesHere))
                    {
                        continue;
                    }

                    if ((sh.Type & TypeLeft) != 0)
                    {
                        gens = [.. gens.Where(g => g.Oper != GenPan)];
                    }

                    // The low bit is set in both looping modes: 1 loops throughout and 3 loops
                    // until the key is released.
                    if ((ModeOf(gens, globalMode) & 1) == 1)
                    {
                        looped.Add(sample);
                    }

                    // A sample shared by several zones or instruments is stored once; the list
                    // keeps first-use order, which becomes the new numbering.
                    if (!used.Contains(sample))
                    {
                        used.Add(sample);
                    }
                }

                dst.InstBags.Add(new Sf2File.Bag((ushort)dst.InstGens.Count, (ushort)dst.InstMods.Count));
                dst.InstMods.AddRange(zoneMods[z]);
                zones.Add((dst.Instruments.Count - 1, gens, zoneMods[z]));
                dst.InstGens.AddRange(gens);
            }
        }

        // Closes the bag range of the last real instrument, as the terminal preset does for
        // presets. The name is padded to the fixed 20 bytes (3 + 17).
        dst.Instruments.Add(new Sf2File.InstHeader { Name = "EOI"u8.ToArray().Concat(new byte[17]).ToArray(), BagIndex = (ushort)dst.InstBags.Count });
        dst.InstBags.Add(new Sf2File.Bag((ushort)dst.InstGens.Count, (ushort)dst.InstMods.Count));
        dst.InstMods.Add(new byte[10]);
        dst.InstGens.Add(default);

        // Samples: resampled, shortened, renumbered.
        var sampleMap = new Dictionary<int, int>();
        var pool = new List<short>();
        var ratios = new List<double>();
        var resampler = new Resampler();
        foreach (var old in used)
        {
            var sh = src.SampleHeaders[old];
            // Rates are only ever lowered. A 36000 Hz sample gets ratio 0.5, while one at 16000 Hz
            // keeps its rate with ratio 1 and is copied unfiltered.
            var rate = (int)Math.Min(sh.SampleRate, TargetRate);
            var ratio = (double)rate / sh.SampleRate;
            var data = src.Samples.AsSpan((int)sh.Start, (int)(sh.End - sh.Start));
            var output = resampler.Resample(data, ratio);
            // Turns a pool position into an index within the resampled data. With Start 1000,
            // StartLoop 1500 and ratio 0.5 the result is 250.
            long Map(uint point) => (long)Math.Round((point - sh.Start) * ratio);
            var loopStart = Map(sh.StartLoop);
            var loopEnd = Map(sh.EndLoop);
            // Comes after resampling, so the length limit is counted at the output rate.
            if (!looped.Contains(old))
            {
                output = Shorten(output, rate);
            }

            var start = pool.Count;
            // The guard zeros follow the data but lie outside the header's End, which counts only
            // the output itself.
            pool.AddRange(output);
            pool.AddRange(new short[Guard]);
            sampleMap[old] = dst.SampleHeaders.Count;
            ratios.Add(ratio);
            // Loop points are clamped because shortening may have cut the data before them. Link
            // is cleared and the type set to mono because the old link would use source numbering.
            dst.SampleHeaders.Add(new Sf2File.SampleHeader
            {
                Name = sh.Name,
                Start = (uint)start,
                End = (uint)(start + output.Length),
                StartLoop = (uint)(start + Math.Clamp(loopStart, 0, output.Length)),
                EndLoop = (uint)(start + Math.Clamp(loopEnd, 0, output.Length)),
                SampleRate = (uint)rate,
                OriginalPitch = sh.OriginalPitch,
                PitchCorrection = sh.PitchCorrection,
                Link = 0,
                Type = TypeMono,
            });
        }

        dst.SampleHeaders.Add(new Sf2File.SampleHeader { Name = "EOS"u8.ToArray().Concat(new byte[17]).ToArray() });
        dst.Samples = [.. pool];

        // Zone generators that name a sample or an offset into it follow the new numbering and rate.
        for (var z = 0; z < dst.InstBags.Count - 1; z++)
        {
            // Each zone's end comes from the next bag, which is why the loop stops before the
            // terminal one.
            var from = dst.InstBags[z].GenIndex;
            var to = dst.InstBags[z + 1].GenIndex;
            var sample = -1;
            for (var g = from; g < to; g++)
            {
                if (dst.InstGens[g].Oper == GenSampleId)
                {
                    sample = (ushort)dst.InstGens[g].Amount;
                }
            }

            // A global zone names no sample, so there is no ratio to apply to it.
            if (sample < 0)
            {
                continue;
            }

            // The lookup relies on the instrument loop having put the sample of every zone it
            // wrote into the used list.
            var now = sampleMap[sample];
            for (var g = from; g < to; g++)
            {
                if (dst.InstGens[g].Oper == GenSampleId)
                {
                    dst.InstGens[g] = dst.InstGens[g] with { Amount = (short)now };
                }
            }

            ScaleOffsets(dst.InstGens, from, to, ratios[now]);
        }

        return dst;
    }

    // FluidR3 leaves every stereo link at 0, so the left half is also found by its name: "X(R)" and "X(L)".
    private static bool HasLeftHalf(Sf2File src, Sf2File.SampleHeader right, int index, HashSet<int> samplesHere)
    {
        // A link counts only if it leads to a different sample, that sample is in this instrument,
        // and it is itself a left half.
        if (right.Link != index && samplesHere.Contains(right.Link) && (src.SampleHeaders[right.Link].Type & TypeLeft) != 0)
        {
            return true;
        }

        var name = right.Text;
        // Only the last capital R is swapped, so an R earlier in the name survives: "Reed C4(R)"
        // looks for "Reed C4(L)". The match is exact and case-sensitive.
        var r = name.LastIndexOf('R');
        if (r < 0)
        {
            return false;
        }

        var left = name[..r] + "L" + name[(r + 1)..];
        return samplesHere.Any(s => (src.SampleHeaders[s].Type & TypeLeft) != 0 && src.SampleHeaders[s].Text == left);
    }

    /// <summary>
    /// Looks at every preset in bank 128, not just the kept one, so an instrument is left unmerged
    /// if any drum kit uses it, even when a melodic preset uses it too.
    /// </summary>
    private static HashSet<int> DrumInstruments(Sf2File src)
    {
        var drums = new HashSet<int>();
        for (var p = 0; p + 1 < src.Presets.Count; p++)
        {
            if (src.Presets[p].Bank != 128)
            {
                continue;
            }

            for (var b = src.Presets[p].BagIndex; b < src.Presets[p + 1].BagIndex; b++)
            {
                for (var g = src.PresetBags[b].GenIndex; g < src.PresetBags[b + 1].GenIndex; g++)
                {
                    if (src.PresetGens[g].Oper == GenInstrument)
                    {
                        drums.Add((ushort)src.PresetGens[g].Amount);
                    }
                }
            }
        }

        return drums;
    }

    /// <summary>
    /// Halves the keyboard splits of a melodic instrument: of two zones side by side on the keyboard
    /// (same velocity range, the same stereo half) the lower one stretches over both, and the upper
    /// one's sample is no longer needed. A note is then pitched at most about twice as far from a
    /// recorded one, which a General MIDI set hides well.
    /// </summary>
    private static void MergeNeighbours(Sf2File src, List<List<Sf2File.Gen>> gens, List<List<byte[]>> mods)
    {
        // Sorting by stereo half, velocity range and key range puts merge candidates next to each
        // other. The packed key range sorts by its high key first, then its low key. Zones without
        // a sample are left out and so are never merged or dropped.
        var order = Enumerable.Range(0, gens.Count).Where(z => SampleOf(gens[z]) >= 0)
            .OrderBy(z => (src.SampleHeaders[SampleOf(gens[z])].Type & (TypeLeft | TypeRight)))
            .ThenBy(z => Range(gens[z], GenVelRange)).ThenBy(z => Range(gens[z], GenKeyRange)).ToList();
        var drop = new HashSet<int>();
        for (var i = 0; i + 1 < order.Count; i++)
        {
            int a = order[i], b = order[i + 1];
            var ka = Range(gens[a], GenKeyRange);
            var kb = Range(gens[b], GenKeyRange);
            var sameHalf = (src.SampleHeaders[SampleOf(gens[a])].Type & (TypeLeft | TypeRight)) == (src.SampleHeaders[SampleOf(gens[b])].Type & (TypeLeft | TypeRight));
            // The keys must touch exactly: the lower zone's high key has to be one below the upper
            // zone's low key. Gaps and overlaps are left alone.
            if (!sameHalf || Range(gens[a], GenVelRange) != Range(gens[b], GenVelRange) || (ka & 0xFF00) >> 8 != (kb & 0xFF) - 1)
            {
                continue;
            }

            var at = gens[a].FindIndex(g => g.Oper == GenKeyRange);
            // Keeps the low key of the first zone and takes the high key of the second: 0x3C30 (48
            // to 60) and 0x483D (61 to 72) become 0x4830 (48 to 72). The generator is present,
            // because a missing range reads as 0 to 127 and no valid zone starts at 128.
            gens[a][at] = gens[a][at] with { Amount = (short)((ka & 0xFF) | (kb & 0xFF00)) };
            drop.Add(b);
            // Steps past the absorbed zone, so a zone takes in at most one neighbour per pass and
            // the splits halve instead of collapsing into one.
            i++;
        }

        // Runs backwards so that removals do not shift the indexes still to be checked, and
        // removes from both lists to keep generators and modulators paired.
        for (var z = gens.Count - 1; z >= 0; z--)
        {
            if (drop.Contains(z))
            {
                gens.RemoveAt(z);
                mods.RemoveAt(z);
            }
        }
    }

    // A range generator's amount packs the low end in its low byte, the high end in its high byte.
    private static int Range(List<Sf2File.Gen> gens, ushort oper)
    {
        foreach (var g in gens)
        {
            if (g.Oper == oper)
            {
                return (ushort)g.Amount;
            }
        }

        // A zone without a range covers everything: low end 0 in the low byte, high end 127 (0x7F)
        // in the high byte.
        return oper == GenKeyRange || oper == GenVelRange ? 0x7F00 : 0;
    }

    /// <summary>
    /// Returns -1 for a zone that names no sample; the unsigned cast keeps a real sample number
    /// from being negative.
    /// </summary>
    private static int SampleOf(List<Sf2File.Gen> gens)
    {
        foreach (var g in gens)
        {
            if (g.Oper == GenSampleId)
            {
                return (ushort)g.Amount;
            }
        }

        return -1;
    }

    private static int ModeOf(List<Sf2File.Gen> gens, int fallback)
    {
        foreach (var g in gens)
        {
            if (g.Oper == GenSampleModes)
            {
                return g.Amount;
            }
        }

        return fallback;
    }

    /// <summary>
    /// Rescales the four sample offsets of one zone to the new rate. Each is split over a fine
    /// generator in samples and a coarse one in steps of 32768, so the two are joined before
    /// scaling and split again afterwards.
    /// </summary>
    private static void ScaleOffsets(List<Sf2File.Gen> gens, int from, int to, double ratio)
    {
        foreach (var (fine, coarse) in new[] { (GenStartOffset, GenStartCoarse), (GenEndOffset, GenEndCoarse), (GenStartLoopOffset, GenStartLoopCoarse), (GenEndLoopOffset, GenEndLoopCoarse) })
        {
            int fi = -1, ci = -1;
            for (var g = from; g < to; g++)
            {
                if (gens[g].Oper == fine)
                {
                    fi = g;
                }
                else if (gens[g].Oper == coarse)
                {
                    ci = g;
                }
            }

            if (fi < 0 && ci < 0)
            {
                continue;
            }

            // With fine 1000, coarse 3 and ratio 0.5, the total is 99304 and scales to 49652,
            // which splits into coarse 1 and fine 16884.
            long total = (fi >= 0 ? gens[fi].Amount : 0) + (ci >= 0 ? gens[ci].Amount * 32768L : 0);
            var scaled = (long)Math.Round(total * ratio);
            var c = scaled / 32768;
            var f = scaled - c * 32768;
            if (fi >= 0)
            {
                gens[fi] = gens[fi] with { Amount = (short)f };
            }
            else if (f != 0)
            {
                c = scaled / 32768; // a lost remainder of a coarse-only offset is under one coarse step
            }

            if (ci >= 0)
            {
                gens[ci] = gens[ci] with { Amount = (short)c };
            }
        }
    }

    /// <summary>
    /// Returns the same array when it is short enough. At 18000 Hz the limit is 45000 samples, and
    /// the last 4500 of them fade out.
    /// </summary>
    private static short[] Shorten(short[] data, int rate)
    {
        var max = (int)(MaxOneShotSeconds * rate);
        if (data.Length <= max)
        {
            return data;
        }

        var cut = data[..max];
        var fade = (int)(FadeSeconds * rate);
        for (var i = 0; i < fade; i++)
        {
            var k = max - fade + i;
            // The gain falls in a straight line from 1 at the first faded sample to 1/fade at the
            // last, so the cut does not end in a click.
            cut[k] = (short)(cut[k] * (1.0 - (double)i / fade));
        }

        return cut;
    }

    /// <summary>
    /// Copies the source's terminal header with a new bag index, since the old one refers to the
    /// uncut bag table.
    /// </summary>
    private static Sf2File.PresetHeader Terminal(Sf2File.PresetHeader eop, int bag) =>
        new() { Name = eop.Name, Preset = eop.Preset, Bank = eop.Bank, BagIndex = (ushort)bag, Tail = eop.Tail };
}
