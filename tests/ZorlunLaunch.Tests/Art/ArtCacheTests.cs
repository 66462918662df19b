/*
 * Saves one built set of art and sounds with ArtCache.TrySave into a temporary folder of the
 * test's own and reads it back with TryLoad. Loading leaves page pixels and clip samples on disk
 * until they are asked for. A test can therefore damage the file between loading and first use,
 * and it then expects the built data all the same and the bad file gone. Pixels and samples are
 * compared by hash, sprites by a line of text.
 */
using System.Security.Cryptography;
using System.Runtime.InteropServices;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.Tests.Art;

/// <summary>The baked art on disk: read back exactly as built, and a bad file only costs a rebuild.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Built on first use and shared by the whole class, because xUnit makes a new instance for
    /// each test case. Tests must not change what it holds, or they would spoil the reference for
    /// the others.
    /// </summary>
    private static readonly Lazy<(GameArt Art, GameSounds Sounds)> Built = new(() => (GameArt.Build(), GameSounds.Build()));

    private readonly string folder = Directory.CreateTempSubdirectory("zorlun-art-cache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string CachePath => Path.Combine(folder, "art.bin");

    [Fact]
    public void The_cache_gives_back_every_sprite_page_and_clip_as_built()
    {
        var (art, sounds) = Built.Value;
        Assert.True(ArtCache.TrySave(CachePath, art, sounds));

        Assert.True(ArtCache.TryLoad(CachePath, out var read, out var heard));

        Assert.Equal(Describe(art), Describe(read));
        Assert.Equal(art.Atlases.Select(a => Hash(a.Texture.Pixels)), read.Atlases.Select(a => Hash(a.Texture.Pixels)));
        Assert.Equal(sounds.All.Select(c => (c.Name, c.Channels, c.SampleRate, Hash(c.Samples))), heard.All.Select(c => (c.Name, c.Channels, c.SampleRate, Hash(c.Samples))));

        // The pages stay on disk until something needs their pixels, and can go again.
        Assert.All(read.Atlases, a => Assert.True(a.Texture.CanReleasePixels));
        // After the release the next line has to fetch the pixels from the file a second time.
        Assert.True(read.Atlases[0].Texture.ReleasePixels());
        Assert.Equal(Hash(art.Atlases[0].Texture.Pixels), Hash(read.Atlases[0].Texture.Pixels));
    }

    /// <summary>
    /// Each name needs its case in the switch below; a name without one would leave the file
    /// intact, and the load would then succeed and fail the test.
    /// </summary>
    public static TheoryData<string> Damages() => new() { "missing", "empty", "truncated", "table byte", "other build" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_missing_stale_or_damaged_cache_is_refused_and_removed_without_failing(string damage)
    {
        var (art, sounds) = Built.Value;
        Assert.True(ArtCache.TrySave(CachePath, art, sounds));
        var bytes = File.ReadAllBytes(CachePath);
        switch (damage)
        {
            case "missing":
                File.Delete(CachePath);
                break;
            case "empty":
                File.WriteAllBytes(CachePath, []);
                break;
            case "truncated":
                File.WriteAllBytes(CachePath, bytes[..(bytes.Length / 2)]);
                break;
            case "table byte":
                // XOR with a value other than zero is certain to change the byte, whatever it
                // held.
                bytes[120] ^= 0x5A;
                File.WriteAllBytes(CachePath, bytes);
                break;
            case "other build":
                bytes[12] ^= 0x01; // inside the build key
                File.WriteAllBytes(CachePath, bytes);
                break;
        }

        // Each kind of damage must show in the return value, not as an exception.
        Assert.False(ArtCache.TryLoad(CachePath, out _, out _));
        Assert.False(File.Exists(CachePath));
    }

    [Fact]
    public void A_page_damaged_after_loading_is_painted_again_with_the_same_pixels()
    {
        var (art, sounds) = Built.Value;
        Assert.True(ArtCache.TrySave(CachePath, art, sounds));
        Assert.True(ArtCache.TryLoad(CachePath, out var read, out _));

        // The last bytes of the file are the last clip's samples; the first page's pixels follow the table.
        var bytes = File.ReadAllBytes(CachePath);
        var firstPage = art.Atlases[0].Texture.Pixels;
        var pageBytes = MemoryMarshal.AsBytes(firstPage.AsSpan()).ToArray();
        // Finds the page by its first 4096 bytes instead of by a fixed offset, so the test does
        // not depend on the length of the table before it.
        var at = IndexOf(bytes, pageBytes.AsSpan(0, 4096).ToArray());
        Assert.True(at > 0);
        // Offset 2048 is in the middle of the matched 4096 bytes, so the damage hits pixels and
        // leaves the table whole.
        bytes[at + 2048] ^= 0xFF;
        File.WriteAllBytes(CachePath, bytes);

        // This is the first access to the loaded page's pixels, so the damage is met only here.
        Assert.Equal(Hash(firstPage), Hash(read.Atlases[0].Texture.Pixels));
        Assert.False(File.Exists(CachePath)); // the next start bakes a fresh one
    }

    [Fact]
    public void Clips_from_the_cache_hold_no_samples_and_one_damaged_after_loading_is_made_again()
    {
        var (art, sounds) = Built.Value;
        Assert.True(ArtCache.TrySave(CachePath, art, sounds));
        Assert.True(ArtCache.TryLoad(CachePath, out _, out var heard));
        Assert.All(heard.All, c => Assert.False(c.SamplesLoaded));

        // A sound card's 16-bit copy is read from the file and leaves nothing behind.
        var first = sounds.All[0];
        var fromCache = heard.All.Single(c => c.Name == first.Name);
        var expected = new short[first.SampleCount];
        var pcm = new short[fromCache.SampleCount];
        first.CopyTo16Bit(expected);
        fromCache.CopyTo16Bit(pcm);
        Assert.Equal(expected, pcm);
        // Copying to 16 bits must not leave the clip's samples in memory.
        Assert.False(fromCache.SamplesLoaded);

        // The last bytes of the file are the last clip's samples.
        var bytes = File.ReadAllBytes(CachePath);
        // The sixth byte from the end lies in the last clip's samples, so only that clip is
        // affected.
        bytes[^6] ^= 0xFF;
        File.WriteAllBytes(CachePath, bytes);
        var last = sounds.All[^1];
        // Reading Samples loads them from the file, which is where the damage is noticed and the
        // clip made again.
        Assert.Equal(Hash(last.Samples), Hash(heard.All.Single(c => c.Name == last.Name).Samples));
        Assert.False(File.Exists(CachePath)); // the next start bakes a fresh one
    }

    public static TheoryData<int, bool> Bands() => new()
    {
        { 1, false },     // a single row at a time
        { 7, false },     // bands that do not divide the page, so the last one is short
        { 4096, false },  // one band taller than any page
        { 7, true },      // the page damaged on disk: what is handed over last is the page painted again
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_page_read_in_bands_hands_over_the_built_pixels(int rowsPerBand, bool damaged)
    {
        var (art, sounds) = Built.Value;
        Assert.True(ArtCache.TrySave(CachePath, art, sounds));
        Assert.True(ArtCache.TryLoad(CachePath, out var read, out _));
        var built = art.Atlases[0].Texture;
        if (damaged)
        {
            var bytes = File.ReadAllBytes(CachePath);
            // Matches on 1024 pixels, at four bytes each the same 4096 bytes, so the offset of
            // 2048 below is again inside the page.
            var at = IndexOf(bytes, MemoryMarshal.AsBytes(built.Pixels.AsSpan(0, 1024)).ToArray());
            Assert.True(at > 0);
            bytes[at + 2048] ^= 0xFF;
            File.WriteAllBytes(CachePath, bytes);
        }

        var texture = read.Atlases[0].Texture;
        var buffer = new Color32[rowsPerBand * texture.Width];
        var received = new Color32[texture.Width * texture.Height];
        var bands = new List<(int First, int Count)>();
        // The buffer is reused for each band, so the callback copies the rows out at once, to the
        // place given by the first row's number. Rows handed over again overwrite the earlier
        // ones.
        Assert.True(texture.TryCopyBandsFromSource(buffer, (first, count) =>
        {
            bands.Add((first, count));
            Assert.InRange(count, 1, rowsPerBand);
            buffer.AsSpan(0, count * texture.Width).CopyTo(received.AsSpan(first * texture.Width));
        }));

        Assert.Equal(Hash(built.Pixels), Hash(received));
        Assert.False(texture.PixelsLoaded);
        // An intact page hands over each row once. A damaged one is handed over in full from disk
        // and then in full again as painted, so the count doubles: 512 rows would give 1024.
        Assert.Equal(texture.Height * (damaged ? 2 : 1), bands.Sum(b => b.Count));
        Assert.Equal(!damaged, File.Exists(CachePath));
    }

    [Fact]
    public void Temporary_files_left_by_a_run_cut_short_go_once_a_good_cache_is_read()
    {
        var (art, sounds) = Built.Value;
        Assert.True(ArtCache.TrySave(CachePath, art, sounds));
        var leftover = Path.Combine(folder, "art-0123.bin.42.abc.tmp");
        File.WriteAllText(leftover, "half a bake");
        // Makes the leftover a minute older than the cache; just written, it would be the newer of
        // the two, like the file of a bake still under way.
        File.SetLastWriteTimeUtc(leftover, File.GetLastWriteTimeUtc(CachePath).AddMinutes(-1));

        Assert.True(ArtCache.TryLoad(CachePath, out _, out _));

        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_loses_the_cache()
    {
        var (art, sounds) = Built.Value;
        var blocked = Path.Combine(folder, "blocked");
        // A path below a plain file cannot be created, so the save has to report false instead of
        // throwing.
        File.WriteAllText(blocked, "a file where the folder should be");

        Assert.False(ArtCache.TrySave(Path.Combine(blocked, "art.bin"), art, sounds));
    }

    private static List<string> Describe(GameArt art) =>
        art.AllSprites.Select(s => $"{s.Name} {s.Texture.Name} {s.Rect} {s.Pivot} {s.PixelsPerUnit}").ToList();

    /// <summary>
    /// Hashes the raw bytes, so float samples must match bit for bit. T must hold no references, or
    /// AsBytes throws.
    /// </summary>
    private static string Hash<T>(ReadOnlySpan<T> items)
        where T : struct => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(items)));

    /// <summary>
    /// The cast selects the span overload; without it the call would resolve to this method and
    /// recurse without end.
    /// </summary>
    private static string Hash<T>(T[] items)
        where T : struct => Hash((ReadOnlySpan<T>)items);

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
