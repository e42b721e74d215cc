/*
 * Models a SoundFont 2 file as flat tables plus one pool of 16-bit samples, so that code can edit
 * the records and write them back. Read checks the RIFF header, walks the top-level chunks and
 * passes each sub-chunk outside INFO to Take, which appends its records to the matching table.
 * Write turns the tables back into chunks in the standard order and wraps them in the INFO, sdta
 * and pdta lists. The tables refer to each other only by index, and nothing here recalculates or
 * checks those indexes, so whoever edits a table must keep them consistent before calling Write.
 */
using System.Text;

namespace Tilefall.SoundFontCut;

/// <summary>
/// The parts of a SoundFont 2 file the cutter edits, held as raw records: the hydra's nine tables
/// and the 16-bit sample pool. Reading and writing keep every record byte for byte except where
/// the cutter changes it.
/// </summary>
public sealed class Sf2File
{
    /// <summary>
    /// The INFO list's content after its kind tag, kept unparsed with its sub-chunk headers and
    /// padding, so it can be written back as one block.
    /// </summary>
    public byte[] Info = [];
    public short[] Samples = [];
    /// <summary>
    /// Headers point to bags, and bags to generators and modulators, by first index only. A range
    /// ends where the next record's begins, so the lists keep the file's terminal records, and
    /// edited lists must end with them too.
    /// </summary>
    public List<PresetHeader> Presets = [];
    public List<Bag> PresetBags = [];
    public List<byte[]> PresetMods = [];
    public List<Gen> PresetGens = [];
    public List<InstHeader> Instruments = [];
    public List<Bag> InstBags = [];
    public List<byte[]> InstMods = [];
    public List<Gen> InstGens = [];
    public List<SampleHeader> SampleHeaders = [];

    public sealed class PresetHeader
    {
        public byte[] Name = new byte[20];
        public ushort Preset, Bank, BagIndex;
        /// <summary>
        /// The 12 bytes after the bag index, carried through without being interpreted.
        /// </summary>
        public byte[] Tail = new byte[12];
    }

    public sealed class InstHeader
    {
        public byte[] Name = new byte[20];
        public ushort BagIndex;
    }

    /// <summary>
    /// Holds the first generator and first modulator of a zone; the following bag supplies the end
    /// of both ranges.
    /// </summary>
    public record struct Bag(ushort GenIndex, ushort ModIndex);

    /// <summary>
    /// Amount is read as signed because offsets can be negative. Indexes and packed ranges use the
    /// same 16 bits unsigned and need a cast to ushort: index 40000 is held as -25536.
    /// </summary>
    public record struct Gen(ushort Oper, short Amount);

    public sealed class SampleHeader
    {
        public byte[] Name = new byte[20];
        /// <summary>
        /// Positions count samples from the start of the whole pool, not from this sample, and End
        /// is one past the last sample.
        /// </summary>
        public uint Start, End, StartLoop, EndLoop, SampleRate;
        public byte OriginalPitch;
        public sbyte PitchCorrection;
        public ushort Link, Type;

        /// <summary>
        /// Names are fixed 20-byte fields padded with zeros, so the padding has to go before two
        /// names can be compared.
        /// </summary>
        public string Text => Encoding.ASCII.GetString(Name).TrimEnd('\0');
    }

    /// <summary>
    /// Throws InvalidDataException when either the RIFF or the sfbk tag is missing. The overall
    /// RIFF size is skipped, since the stream's own length ends the loop.
    /// </summary>
    public static Sf2File Read(string path)
    {
        var sf = new Sf2File();
        using var r = new BinaryReader(File.OpenRead(path));
        Expect(r, "RIFF");
        r.ReadUInt32();
        Expect(r, "sfbk");
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var id = Id(r);
            var size = r.ReadUInt32();
            var end = r.BaseStream.Position + size;
            if (id != "LIST")
            {
                // RIFF pads chunks to an even length without counting the pad byte: a chunk of
                // size 7 occupies 8 bytes.
                r.BaseStream.Position = end + (size & 1);
                continue;
            }

            var kind = Id(r);
            if (kind == "INFO")
            {
                // The list's size includes the 4-byte kind tag that has already been consumed.
                sf.Info = r.ReadBytes((int)size - 4);
            }
            else
            {
                // Sample and table lists need no separate branches, because Take tells their
                // sub-chunks apart by id.
                while (r.BaseStream.Position < end)
                {
                    var sub = Id(r);
                    var subSize = r.ReadUInt32();
                    var data = r.ReadBytes((int)subSize);
                    sf.Take(sub, data);
                    if ((subSize & 1) == 1)
                    {
                        r.ReadByte();
                    }
                }
            }

            r.BaseStream.Position = end + (size & 1);
        }

        return sf;
    }

    /// <summary>
    /// Appends to the lists, except for smpl, which replaces the whole pool. Preset and instrument
    /// tables of the same layout share a case and differ only in the list they fill.
    /// </summary>
    private void Take(string id, byte[] data)
    {
        var r = new BinaryReader(new MemoryStream(data));
        // Integer division leaves out a trailing partial record: 80 bytes of 38-byte records count
        // as 2.
        int Count(int size) => data.Length / size;
        switch (id)
        {
            case "smpl":
                Samples = new short[data.Length / 2];
                // Copies raw bytes in the machine's own order, which matches the file's samples on
                // little-endian hardware.
                Buffer.BlockCopy(data, 0, Samples, 0, Samples.Length * 2);
                break;
            case "phdr":
                for (var i = 0; i < Count(38); i++)
                {
                    // Initialisers run in the order written, so these reads must follow the file
                    // layout; they add up to the 38 bytes per record (20 + 2 + 2 + 2 + 12).
                    Presets.Add(new PresetHeader { Name = r.ReadBytes(20), Preset = r.ReadUInt16(), Bank = r.ReadUInt16(), BagIndex = r.ReadUInt16(), Tail = r.ReadBytes(12) });
                }

                break;
            case "pbag":
            case "ibag":
                var bags = id == "pbag" ? PresetBags : InstBags;
                for (var i = 0; i < Count(4); i++)
                {
                    bags.Add(new Bag(r.ReadUInt16(), r.ReadUInt16()));
                }

                break;
            case "pmod":
            case "imod":
                var mods = id == "pmod" ? PresetMods : InstMods;
                for (var i = 0; i < Count(10); i++)
                {
                    mods.Add(r.ReadBytes(10));
                }

                break;
            case "pgen":
            case "igen":
                var gens = id == "pgen" ? PresetGens : InstGens;
                for (var i = 0; i < Count(4); i++)
                {
                    gens.Add(new Gen(r.ReadUInt16(), r.ReadInt16()));
                }

                break;
            case "inst":
                for (var i = 0; i < Count(22); i++)
                {
                    Instruments.Add(new InstHeader { Name = r.ReadBytes(20), BagIndex = r.ReadUInt16() });
                }

                break;
            case "shdr":
                for (var i = 0; i < Count(46); i++)
                {
                    // Here too the order of the reads is the file layout: 20 + 5 × 4 + 1 + 1 + 2 +
                    // 2 = 46 bytes.
                    SampleHeaders.Add(new SampleHeader
                    {
                        Name = r.ReadBytes(20), Start = r.ReadUInt32(), End = r.ReadUInt32(), StartLoop = r.ReadUInt32(), EndLoop = r.ReadUInt32(),
                        SampleRate = r.ReadUInt32(), OriginalPitch = r.ReadByte(), PitchCorrection = r.ReadSByte(), Link = r.ReadUInt16(), Type = r.ReadUInt16(),
                    });
                }

                break;
            default:
                break; // sm24 and anything unknown are dropped: the game plays 16-bit samples
        }
    }

    /// <summary>
    /// Overwrites an existing file at path. Everything is built in memory first because each RIFF
    /// size precedes the content it measures.
    /// </summary>
    public void Write(string path)
    {
        var pdta = new MemoryStream();
        var w = new BinaryWriter(pdta);
        Chunk(w, "phdr", b =>
        {
            foreach (var p in Presets)
            {
                b.Write(p.Name); b.Write(p.Preset); b.Write(p.Bank); b.Write(p.BagIndex); b.Write(p.Tail);
            }
        });
        Chunk(w, "pbag", b => PresetBags.ForEach(g => { b.Write(g.GenIndex); b.Write(g.ModIndex); }));
        Chunk(w, "pmod", b => PresetMods.ForEach(b.Write));
        Chunk(w, "pgen", b => PresetGens.ForEach(g => { b.Write(g.Oper); b.Write(g.Amount); }));
        Chunk(w, "inst", b => Instruments.ForEach(i => { b.Write(i.Name); b.Write(i.BagIndex); }));
        Chunk(w, "ibag", b => InstBags.ForEach(g => { b.Write(g.GenIndex); b.Write(g.ModIndex); }));
        Chunk(w, "imod", b => InstMods.ForEach(b.Write));
        Chunk(w, "igen", b => InstGens.ForEach(g => { b.Write(g.Oper); b.Write(g.Amount); }));
        Chunk(w, "shdr", b =>
        {
            foreach (var s in SampleHeaders)
            {
                b.Write(s.Name); b.Write(s.Start); b.Write(s.End); b.Write(s.StartLoop); b.Write(s.EndLoop);
                b.Write(s.SampleRate); b.Write(s.OriginalPitch); b.Write(s.PitchCorrection); b.Write(s.Link); b.Write(s.Type);
            }
        });

        var smpl = new byte[Samples.Length * 2];
        Buffer.BlockCopy(Samples, 0, smpl, 0, smpl.Length);

        using var f = new BinaryWriter(File.Create(path));
        var body = new MemoryStream();
        var bw = new BinaryWriter(body);
        List(bw, "INFO", Info);
        var sdta = new MemoryStream();
        Chunk(new BinaryWriter(sdta), "smpl", b => b.Write(smpl));
        List(bw, "sdta", sdta.ToArray());
        List(bw, "pdta", pdta.ToArray());
        f.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The extra 4 bytes are the sfbk tag, which RIFF counts as part of the content.
        f.Write((uint)(body.Length + 4));
        f.Write(Encoding.ASCII.GetBytes("sfbk"));
        f.Write(body.ToArray());
    }

    /// <summary>
    /// The stored size covers the kind tag as well as the content, mirroring the subtraction of 4
    /// in Read.
    /// </summary>
    private static void List(BinaryWriter w, string kind, byte[] content)
    {
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        w.Write((uint)(content.Length + 4));
        w.Write(Encoding.ASCII.GetBytes(kind));
        w.Write(content);
    }

    /// <summary>
    /// Fills a private buffer first so the length is known before the header is written. The pad
    /// byte is left out of that length: 3 bytes of data give size 3 and take up 4.
    /// </summary>
    private static void Chunk(BinaryWriter w, string id, Action<BinaryWriter> fill)
    {
        var ms = new MemoryStream();
        fill(new BinaryWriter(ms));
        w.Write(Encoding.ASCII.GetBytes(id));
        w.Write((uint)ms.Length);
        w.Write(ms.ToArray());
        if ((ms.Length & 1) == 1)
        {
            w.Write((byte)0);
        }
    }

    private static string Id(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));

    private static void Expect(BinaryReader r, string id)
    {
        if (Id(r) != id)
        {
            throw new InvalidDataException($"not a SoundFont 2 file (expected {id})");
        }
    }
}
