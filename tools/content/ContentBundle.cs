/*
 * Packs one song into a zip archive byte by byte and reads it back. Write lays out a local header,
 * the raw data, a central directory entry and an end record, in that order, and the offsets it
 * stores depend on that order. Read goes through ZipArchive instead, so the hand-made layout has
 * to stay valid for an ordinary zip reader.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tilefall.Platform;

namespace Tilefall.Content;

/// <summary>
/// A song's content bundle: a zip with one stored (uncompressed) entry. Written
/// by hand so that the bytes depend on nothing but the clip: a fixed timestamp,
/// no extra fields, no data descriptor.
/// </summary>
public static class ContentBundle
{
    // 1 January 1980 00:00, the earliest time a zip header can hold.
    private const ushort DosTime = 0;
    /// <summary>
    /// The years since 1980 sit from bit 9 up, the month from bit 5 and the day in the low five
    /// bits, giving 33 here.
    /// </summary>
    private const ushort DosDate = (0 << 9) | (1 << 5) | 1;

    public static string FileName(int levelId) => $"song_{levelId}";

    /// <summary>
    /// Names the entry inside the bundle; writing and reading must both use it, or Read finds
    /// nothing.
    /// </summary>
    public static string ClipName(int levelId) => $"song_{levelId}.mp3";

    /// <summary>
    /// For song_2.mp3, a name of 10 bytes, and 1000 bytes of data, the parts take 40, 1000, 56 and
    /// 22 bytes, 1118 in all.
    /// </summary>
    public static byte[] Write(string entryName, byte[] data)
    {
        var name = Encoding.ASCII.GetBytes(entryName);
        var crc = Crc32.Compute(data);
        var local = new byte[30 + name.Length];
        WriteHeader(local, 0x04034b50, name.Length, crc, data.Length);
        name.CopyTo(local, 30);

        // Repeats the checksum and sizes of the local header, and the two must agree. Fields not
        // set stay zero, including the local header's offset, which is right because the entry
        // starts at byte 0.
        var central = new byte[46 + name.Length];
        var c = central.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(c, 0x02014b50);
        BinaryPrimitives.WriteUInt16LittleEndian(c[4..], 20);
        BinaryPrimitives.WriteUInt16LittleEndian(c[6..], 10);
        // Method 0 means stored, which is why the packed and unpacked sizes below are equal.
        BinaryPrimitives.WriteUInt16LittleEndian(c[10..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(c[12..], DosTime);
        BinaryPrimitives.WriteUInt16LittleEndian(c[14..], DosDate);
        BinaryPrimitives.WriteUInt32LittleEndian(c[16..], crc);
        BinaryPrimitives.WriteInt32LittleEndian(c[20..], data.Length);
        BinaryPrimitives.WriteInt32LittleEndian(c[24..], data.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(c[28..], (ushort)name.Length);
        name.CopyTo(central, 46);

        var end = new byte[22];
        var e = end.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(e, 0x06054b50);
        BinaryPrimitives.WriteUInt16LittleEndian(e[8..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(e[10..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(e[12..], central.Length);
        // The central directory starts right after the data, at 1040 in the example above.
        BinaryPrimitives.WriteInt32LittleEndian(e[16..], local.Length + data.Length);

        var bundle = new byte[local.Length + data.Length + central.Length + end.Length];
        local.CopyTo(bundle, 0);
        data.CopyTo(bundle, local.Length);
        central.CopyTo(bundle, local.Length + data.Length);
        end.CopyTo(bundle, local.Length + data.Length + central.Length);
        return bundle;
    }

    /// <summary>
    /// Fills the fixed 30 bytes before the name. The flags stay zero, so checksum and sizes must be
    /// known up front rather than follow the data.
    /// </summary>
    private static void WriteHeader(byte[] header, uint signature, int nameLength, uint crc, int size)
    {
        var h = header.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(h, signature);
        BinaryPrimitives.WriteUInt16LittleEndian(h[4..], 10);
        BinaryPrimitives.WriteUInt16LittleEndian(h[8..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(h[10..], DosTime);
        BinaryPrimitives.WriteUInt16LittleEndian(h[12..], DosDate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[14..], crc);
        BinaryPrimitives.WriteInt32LittleEndian(h[18..], size);
        BinaryPrimitives.WriteInt32LittleEndian(h[22..], size);
        BinaryPrimitives.WriteUInt16LittleEndian(h[26..], (ushort)nameLength);
    }

    /// <summary>Reads the named entry back with the framework's zip reader.</summary>
    public static byte[] Read(byte[] bundle, string entryName)
    {
        using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException($"the bundle holds no \"{entryName}\"");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
