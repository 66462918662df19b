/*
 * Tests the PNG writer against a small independent reader, so the encoder is not judged by its own
 * logic. One helper splits the bytes into chunks after checking the signature; the other inflates
 * the image data, undoes the row filters and rebuilds the pixels. The remaining tests compare the
 * checksum with known values and write a real file to a temporary folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Tests.Art;

public class PngWriterTests
{
    [Fact]
    public void The_checksum_is_the_standard_crc32()
    {
        // 0xCBF43926 is the well-known check value of CRC-32 for the digits 1 to 9, so a wrong
        // polynomial, bit order or final inversion shows up here.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
        Assert.Equal(0u, PngWriter.Crc32(ReadOnlySpan<byte>.Empty));
    }

    [Fact]
    public void A_written_picture_reads_back_pixel_for_pixel()
    {
        var texture = new Texture2D(7, 5, "pattern");
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                // Smooth runs, steps and noise, so every row filter gets its turn.
                texture.SetPixel(x, y, new Color32((byte)(x * 30), (byte)(y * 50), (byte)((x * 37) ^ (y * 91)), (byte)(255 - (x * y))));
            }
        }

        var png = PngWriter.Encode(texture);
        var (width, height, pixels) = Decode(png);

        Assert.Equal(7, width);
        Assert.Equal(5, height);
        Assert.Equal(texture.Pixels, pixels);
    }

    [Fact]
    public void Every_chunk_carries_a_correct_checksum_and_the_file_ends_with_iend()
    {
        var png = PngWriter.Encode(new Texture2D(3, 3));
        var chunks = Chunks(png);

        // The reader below relies on this too: it asks for a single IDAT chunk and throws if the
        // data is split over several.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type).ToArray());
        foreach (var (type, data, crc) in chunks)
        {
            // The checksum covers the type and the data but not the length in front of them.
            var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            Assert.Equal(PngWriter.Crc32(typed), crc);
        }
    }

    [Fact]
    public void Writing_to_a_file_makes_its_folder()
    {
        // Neither the unique folder nor the one inside it exists yet, so the writer has to create
        // two levels. The cleanup deletes the upper one, which takes both away.
        var folder = Path.Combine(Path.GetTempPath(), "zorlun-png-" + Guid.NewGuid().ToString("N"), "deeper");
        var path = Path.Combine(folder, "one.png");
        try
        {
            PngWriter.Write(Texture2D.WhitePixel, path);
            Assert.Equal(PngWriter.Encode(Texture2D.WhitePixel), File.ReadAllBytes(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    /// <summary>
    /// A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum.
    /// </summary>
    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string, byte[], uint)>();
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            chunks.Add((type, data, crc));
            // The 12 bytes are length, type and checksum. The 13-byte header chunk therefore moves
            // the position from 8 to 33.
            at += 12 + length;
        }

        return chunks;
    }

    /// <summary>A small reader for what the writer makes: 8-bit RGBA, filters none, sub and up.</summary>
    private static (int Width, int Height, Color32[] Pixels) Decode(byte[] png)
    {
        var chunks = Chunks(png);
        var header = chunks[0].Data;
        var width = BinaryPrimitives.ReadInt32BigEndian(header);
        var height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        // Bit depth 8 and colour type 6, which is RGBA; the fixed 4 bytes per pixel below depend
        // on both.
        Assert.Equal(8, header[8]);
        Assert.Equal(6, header[9]);

        using var inflater = new ZLibStream(new MemoryStream(chunks.Single(c => c.Type == "IDAT").Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * 4;
        // Every row starts with one filter byte: a 7 by 5 picture has rows of 1 + 28 bytes, 145 in
        // all.
        Assert.Equal(height * (stride + 1), bytes.Length);

        var pixels = new Color32[width * height];
        // The row above the first counts as zeros, so the up filter adds nothing there.
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            var row = new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                var value = bytes[(y * (stride + 1)) + 1 + i];
                // Predicts each byte from rebuilt bytes: the same channel one pixel to the left,
                // or the same byte one row up. The first pixel has no left neighbour and uses 0.
                var predictor = filter switch
                {
                    0 => 0,
                    1 => i >= 4 ? row[i - 4] : 0,
                    2 => previous[i],
                    _ => throw new InvalidDataException($"unexpected filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 250 + 10 becomes 4.
                row[i] = (byte)(value + predictor);
            }

            for (var x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = new Color32(row[x * 4], row[(x * 4) + 1], row[(x * 4) + 2], row[(x * 4) + 3]);
            }

            previous = row;
        }

        return (width, height, pixels);
    }
}
