/*
 * Turns a texture's pixels into a PNG stream, in memory, in a file or on a stream the caller
 * supplies. All ways in end at the stream overload of Write, which emits the signature and then
 * the header, data and end chunks in that order. The pixel data is filtered row by row and
 * compressed fully in memory before its chunk is written, because a chunk starts with its length.
 * The checksum table is the only computed state shared between calls, and it is not changed after
 * it is built.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Writes a texture as a PNG file (8-bit RGBA, no interlace): for screenshots and for looking at the
/// art drawn in code. Each row is stored with whichever of the "none", "sub" and "up" filters packs
/// smallest, the usual cheap heuristic.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The PNG bytes of <paramref name="texture"/>'s pixels as they are now.</summary>
    public static byte[] Encode(Texture2D texture, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var stream = new MemoryStream();
        Write(texture, stream, level);
        return stream.ToArray();
    }

    /// <summary>Writes the PNG to a file, creating its folder if needed.</summary>
    public static void Write(Texture2D texture, string path, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The full path is taken first so that a bare file name resolves to the current folder; a
        // path with no parent folder skips the creation.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Replaces an existing file. The arguments are checked earlier, so a null texture does not
        // leave an empty file behind.
        using var file = File.Create(path);
        Write(texture, file, level);
    }

    /// <summary>
    /// Writes from the stream's current position and leaves the stream open for the caller.
    /// </summary>
    public static void Write(Texture2D texture, Stream output, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(output);
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, CompressedRows(texture, level));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>The CRC-32 (ISO 3309, as PNG uses it) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => ~UpdateCrc(0xFFFFFFFFu, data);

    private static byte[] CompressedRows(Texture2D texture, CompressionLevel level)
    {
        var width = texture.Width;
        var stride = width * 4;
        // Starts as zeros, which is what the "up" filter must see as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        var candidates = new byte[3][];
        for (var i = 0; i < candidates.Length; i++)
        {
            // One byte longer than the row, since each stored row begins with its filter number.
            candidates[i] = new byte[stride + 1];
        }

        using var packed = new MemoryStream();
        // Has to be disposed before the packed bytes are read, because closing it writes the final
        // compressed data and checksum.
        using (var zlib = new ZLibStream(packed, level, leaveOpen: true))
        {
            var pixels = texture.Pixels;
            for (var y = 0; y < texture.Height; y++)
            {
                var row = y * width;
                for (var x = 0; x < width; x++)
                {
                    var p = pixels[row + x];
                    current[(x * 4) + 0] = p.R;
                    current[(x * 4) + 1] = p.G;
                    current[(x * 4) + 2] = p.B;
                    current[(x * 4) + 3] = p.A;
                }

                // The returned row is one of the shared candidate buffers, so it must be written
                // before the next row overwrites it. The swap that follows keeps the unfiltered
                // row as the next "above", and the old buffer is then refilled completely.
                zlib.Write(BestFilteredRow(current, previous, candidates));
                (previous, current) = (current, previous);
            }
        }

        return packed.ToArray();
    }

    private static byte[] BestFilteredRow(byte[] row, byte[] above, byte[][] candidates)
    {
        // All three filters in one pass; the smallest sum of signed bytes packs best.
        var none = candidates[0];
        var sub = candidates[1];
        var up = candidates[2];
        none[0] = 0;
        sub[0] = 1;
        up[0] = 2;
        long noneScore = 0, subScore = 0, upScore = 0;
        for (var i = 0; i < row.Length; i++)
        {
            var value = row[i];
            // The difference wraps modulo 256, which a reader undoes by adding: 5 after 250 is
            // stored as 11. The first four bytes have no pixel to their left and subtract 0.
            var left = (byte)(value - (i >= 4 ? row[i - 4] : 0));
            var vertical = (byte)(value - above[i]);
            none[i + 1] = value;
            sub[i + 1] = left;
            up[i + 1] = vertical;
            // Scores a byte by its distance from zero as a signed value, so 250 counts as 6, not
            // 250.
            noneScore += value < 128 ? value : 256 - value;
            subScore += left < 128 ? left : 256 - left;
            upScore += vertical < 128 ? vertical : 256 - vertical;
        }

        // On ties "none" beats both others and "sub" beats "up".
        if (subScore < noneScore && subScore <= upScore)
        {
            return sub;
        }

        return upScore < noneScore ? up : none;
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers the type and the data but not the
    /// length. An empty chunk therefore still gets a checksum, taken over its type alone.
    /// </summary>
    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        var crc = ~UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    /// <summary>
    /// Works on the raw register: callers start it at all ones and invert the result once at the
    /// end, which lets several spans be chained as if they were one.
    /// </summary>
    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Precomputes the effect of eight single-bit steps for each byte value, lowest bit first. For
    /// 128, seven plain shifts leave 1 and the eighth step yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
