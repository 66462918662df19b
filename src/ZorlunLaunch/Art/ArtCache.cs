using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art;

/// <summary>
/// The baked art and sounds on disk, so a start after the first reads them instead of painting and
/// synthesising everything again. One file per build of the art code (its name carries a hash of the
/// game's and the engine's assemblies and of this format), written next to nothing else and replaced
/// whole through a temporary file. Every part carries its own SHA-256: the table is checked on load,
/// each atlas page when its pixels are read, each clip before it is used. A missing, stale or damaged
/// file only costs a rebuild; it never stops the game.
/// </summary>
/// <remarks>
/// Atlas pages come back as textures that read their pixels from the file when they are first needed
/// (a window uploads them and lets them go; a run without a window never reads them), and clips as
/// sounds that read their samples from it (a sound card takes its own 16-bit copy; a silent run reads
/// none). Should a page or clip turn out damaged after start-up, the art is painted (or the sounds
/// made) again in memory and it is taken from there.
/// </remarks>
public static class ArtCache
{
    private const string Magic = "ZLARTC";
    private const int FormatVersion = 1;
    private const string FilePrefix = "art-";
    private const string FileSuffix = ".bin";
    private const int HashLength = 32;

    private static readonly object Gate = new();
    private static readonly Lazy<(GameArt Art, GameSounds Sounds)> Baked = new(LoadOrBuild, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string? _folder;

    /// <summary>The folder the cache lives in, or null for none (tests, tools: build every time).</summary>
    public static string? Folder
    {
        get
        {
            lock (Gate)
            {
                return _folder;
            }
        }

        set
        {
            lock (Gate)
            {
                _folder = value;
            }
        }
    }

    /// <summary>The cache file for the running build, or null without a folder.</summary>
    public static string? FilePath => Folder is { } folder ? Path.Combine(folder, FilePrefix + KeyText + FileSuffix) : null;

    /// <summary>What made the art and sounds: the assemblies that paint, pack and synthesise them, and this format.</summary>
    internal static byte[] Key { get; } = ComputeKey();

    private static string KeyText { get; } = Convert.ToHexStringLower(Key.AsSpan(0, 12));

    /// <summary>Whether the game's shared art and sounds come through the cache (a folder was set before they were first used).</summary>
    internal static bool InUse => Baked.IsValueCreated || Folder != null;

    /// <summary>The shared art and sounds, read from or baked into the cache on first use.</summary>
    internal static (GameArt Art, GameSounds Sounds) Shared => Baked.Value;

    /// <summary>
    /// Starts reading (or baking) the shared art and sounds on the thread pool, so they are ready by the
    /// time the first scene that needs them loads; that scene waits for the rest, if any.
    /// </summary>
    public static void Preload() => ThreadPool.UnsafeQueueUserWorkItem(
        static _ =>
        {
            try
            {
                _ = Baked.Value;
            }
            catch (Exception e)
            {
                // The scene that needs the art will meet the same failure and report it.
                Log.Warning($"Preloading the art failed ({e.Message})");
            }
        },
        null);

    /// <summary>The art and sounds from the cache when it holds this build's, else built now and written for next time.</summary>
    internal static (GameArt Art, GameSounds Sounds) LoadOrBuild()
    {
        var path = FilePath;
        if (path != null && TryLoad(path, out var art, out var sounds))
        {
            return (art, sounds);
        }

        var built = (Art: GameArt.Build(), Sounds: GameSounds.Build());
        if (path != null)
        {
            TrySave(path, built.Art, built.Sounds);
        }

        return built;
    }

    /// <summary>Reads the cache file; false (and a log line saying why) when it is missing, stale or damaged.</summary>
    internal static bool TryLoad(string path, out GameArt art, out GameSounds sounds)
    {
        art = null!;
        sounds = null!;
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            if (reader.ReadString() != Magic || reader.ReadInt32() != FormatVersion || !reader.ReadBytes(HashLength).AsSpan().SequenceEqual(Key))
            {
                throw new InvalidDataException("it was written by another build");
            }

            var tableLength = reader.ReadInt32();
            var tableHash = reader.ReadBytes(HashLength);
            var table = reader.ReadBytes(tableLength);
            if (table.Length != tableLength || !SHA256.HashData(table).AsSpan().SequenceEqual(tableHash))
            {
                throw new InvalidDataException("its table is damaged");
            }

            var blobsStart = file.Position;
            var entries = Table.Read(table);
            var fileLength = file.Length;
            foreach (var blob in entries.Pages.Select(p => p.Blob).Concat(entries.Clips.Select(c => c.Blob)))
            {
                if (blob.Offset < 0 || blob.Length < 0 || blobsStart + blob.Offset + blob.Length > fileLength)
                {
                    throw new InvalidDataException("it is shorter than its table says");
                }
            }

            sounds = GameSounds.FromClips(ReadClips(path, file, blobsStart, entries.Clips));
            art = GameArt.FromAtlases(MakeAtlases(path, blobsStart, entries));
            RemoveLeftovers(Path.GetDirectoryName(path)!, File.GetLastWriteTimeUtc(path));
            Log.Info($"Art and sounds read from the cache {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException
            or ArgumentException or InvalidOperationException or KeyNotFoundException or OverflowException)
        {
            Log.Warning($"The art cache {path} cannot be used ({e.Message}); painting the art again");
            TryDelete(path);
            return false;
        }
    }

    /// <summary>Writes the cache file through a temporary file and removes older builds' files; a failure is logged and forgotten.</summary>
    internal static bool TrySave(string path, GameArt art, GameSounds sounds)
    {
        var folder = Path.GetDirectoryName(path)!;
        var temporary = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var pages = new List<PageEntry>();
            var clips = new List<ClipEntry>();
            long offset = 0;
            foreach (var atlas in art.Atlases)
            {
                var bytes = MemoryMarshal.AsBytes(atlas.Texture.Pixels.AsSpan());
                var sprites = atlas.Sprites.Select(s => new SpriteEntry(s.Name, s.Rect, s.Pivot, s.PixelsPerUnit)).ToList();
                pages.Add(new PageEntry(atlas.Name, atlas.Texture.Width, atlas.Texture.Height, atlas.Padding, sprites, new Blob(offset, bytes.Length, SHA256.HashData(bytes))));
                offset += bytes.Length;
            }

            foreach (var clip in sounds.All)
            {
                var bytes = MemoryMarshal.AsBytes(clip.Samples);
                clips.Add(new ClipEntry(clip.Name, clip.Channels, clip.SampleRate, new Blob(offset, bytes.Length, SHA256.HashData(bytes))));
                offset += bytes.Length;
            }

            var table = Table.Write(new Table(pages, clips));
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(FormatVersion);
                    writer.Write(Key);
                    writer.Write(table.Length);
                    writer.Write(SHA256.HashData(table));
                    writer.Write(table);
                }

                foreach (var atlas in art.Atlases)
                {
                    file.Write(MemoryMarshal.AsBytes(atlas.Texture.Pixels.AsSpan()));
                }

                foreach (var clip in sounds.All)
                {
                    file.Write(MemoryMarshal.AsBytes(clip.Samples));
                }

                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            RemoveOtherBuilds(folder, path);
            RemoveLeftovers(folder, File.GetLastWriteTimeUtc(path).AddMinutes(-10));
            Log.Info($"Art and sounds baked into the cache {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The art cache could not be written to {path} ({e.Message}); the next start paints the art again");
            TryDelete(temporary);
            return false;
        }
    }

    private static IReadOnlyList<AudioClip> ReadClips(string path, FileStream file, long blobsStart, IReadOnlyList<ClipEntry> entries)
    {
        var clips = new List<AudioClip>(entries.Count);
        if (entries.Count == 0)
        {
            return clips;
        }

        // Every clip is checked now, through one buffer; none is kept. A clip reads its samples from
        // the file again when a device or recorder asks for them.
        var buffer = new byte[entries.Max(e => e.Blob.Length)];
        foreach (var entry in entries)
        {
            var bytes = buffer.AsSpan(0, entry.Blob.Length);
            file.Position = blobsStart + entry.Blob.Offset;
            file.ReadExactly(bytes);
            if (!SHA256.HashData(bytes).AsSpan().SequenceEqual(entry.Blob.Hash) || entry.Blob.Length % sizeof(float) != 0)
            {
                throw new InvalidDataException($"its sound '{entry.Name}' is damaged");
            }

            clips.Add(AudioClip.FromSource(entry.Name, entry.Blob.Length / sizeof(float), entry.Channels, entry.SampleRate, samples => ReadClip(path, blobsStart, entry, samples)));
        }

        return clips;
    }

    private static void ReadClip(string path, long blobsStart, ClipEntry entry, Span<float> samples)
    {
        if (!TryReadBlob(path, blobsStart, entry.Blob, samples, "sound", entry.Name, "making the sounds again"))
        {
            Resynthesised(entry.Name).CopyTo(samples);
        }
    }

    // Reads a blob into place and checks its hash. A damaged or unreadable one is logged, the cache file
    // goes (the next start bakes it again), and false tells the caller to make that piece anew.
    private static bool TryReadBlob<T>(string path, long blobsStart, Blob blob, Span<T> target, string kind, string name, string remedy)
        where T : unmanaged
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            file.Position = blobsStart + blob.Offset;
            var bytes = MemoryMarshal.AsBytes(target);
            file.ReadExactly(bytes);
            if (SHA256.HashData(bytes).AsSpan().SequenceEqual(blob.Hash))
            {
                return true;
            }

            Log.Warning($"The art cache's {kind} '{name}' is damaged; {remedy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The art cache's {kind} '{name}' cannot be read ({e.Message}); {remedy}");
        }

        TryDelete(path);
        return false;
    }

    // Rare (the file went bad while the game ran): the same build makes the same samples.
    private static ReadOnlySpan<float> Resynthesised(string clipName)
    {
        lock (Gate)
        {
            _resynthesised ??= GameSounds.Build();
            return _resynthesised.All.First(c => c.Name == clipName).Samples;
        }
    }

    private static GameSounds? _resynthesised;

    private static List<TextureAtlas> MakeAtlases(string path, long blobsStart, Table table)
    {
        var atlases = new List<TextureAtlas>(table.Pages.Count);
        foreach (var page in table.Pages)
        {
            if ((long)page.Width * page.Height * 4 != page.Blob.Length)
            {
                throw new InvalidDataException($"its page '{page.Name}' has the wrong size");
            }

            var texture = Texture2D.FromSource(
                page.Width,
                page.Height,
                page.Name,
                destination => ReadPage(path, blobsStart, page, destination),
                (buffer, sink) => ReadPageInBands(path, blobsStart, page, buffer, sink));
            atlases.Add(TextureAtlas.FromPacked(texture, page.Padding, page.Sprites.Select(s => (s.Name, s.Rect, s.Pivot, s.PixelsPerUnit))));
        }

        return atlases;
    }

    private static void ReadPage(string path, long blobsStart, PageEntry page, Span<Color32> pixels)
    {
        if (!TryReadBlob(path, blobsStart, page.Blob, pixels, "page", page.Name, "painting the art again"))
        {
            Repainted(page.Name).CopyTo(pixels);
        }
    }

    // A window uploads a page this way, through a buffer far smaller than the page. The hash is only
    // known at the end: a damaged page is then handed over again, whole, from the pixels painted anew.
    private static void ReadPageInBands(string path, long blobsStart, PageEntry page, Span<Color32> buffer, PixelBandSink sink)
    {
        var rowsPerBand = buffer.Length / page.Width;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            file.Position = blobsStart + page.Blob.Offset;
            for (var row = 0; row < page.Height; row += rowsPerBand)
            {
                var rows = Math.Min(rowsPerBand, page.Height - row);
                var bytes = MemoryMarshal.AsBytes(buffer[..(rows * page.Width)]);
                file.ReadExactly(bytes);
                hash.AppendData(bytes);
                sink(row, rows);
            }

            if (hash.GetHashAndReset().AsSpan().SequenceEqual(page.Blob.Hash))
            {
                return;
            }

            Log.Warning($"The art cache's page '{page.Name}' is damaged; painting the art again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The art cache's page '{page.Name}' cannot be read ({e.Message}); painting the art again");
        }

        TryDelete(path);
        var repainted = Repainted(page.Name);
        for (var row = 0; row < page.Height; row += rowsPerBand)
        {
            var rows = Math.Min(rowsPerBand, page.Height - row);
            repainted.AsSpan(row * page.Width, rows * page.Width).CopyTo(buffer);
            sink(row, rows);
        }
    }

    // Rare (the file went bad while the game ran): the same build paints the same pixels.
    private static Color32[] Repainted(string pageName)
    {
        lock (Gate)
        {
            _repainted ??= GameArt.Build();
            return _repainted.Atlases.First(a => a.Name == pageName).Texture.Pixels;
        }
    }

    private static GameArt? _repainted;

    private static void RemoveOtherBuilds(string folder, string keep)
    {
        foreach (var other in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileSuffix))
        {
            if (!string.Equals(Path.GetFullPath(other), Path.GetFullPath(keep), StringComparison.Ordinal))
            {
                TryDelete(other);
            }
        }
    }

    // Temporary files of writes cut short by the process ending (a run closed while it baked): those
    // older than a good cache file, or than a while before a new one, were abandoned.
    private static void RemoveLeftovers(string folder, DateTime olderThan)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, FilePrefix + "*.tmp"))
            {
                if (File.GetLastWriteTimeUtc(leftover) < olderThan)
                {
                    TryDelete(leftover);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying up is never worth a failure.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write to replace.
        }
    }

    private static byte[] ComputeKey()
    {
        var text = new StringBuilder();
        text.Append(Magic).Append('/').Append(FormatVersion);
        foreach (var assembly in new[] { typeof(ArtCache).Assembly, typeof(Texture2D).Assembly })
        {
            // Deterministic builds give the same id for the same code, a new one for any change.
            text.Append('/').Append(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        }

        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    internal sealed record Blob(long Offset, int Length, byte[] Hash);

    internal sealed record SpriteEntry(string Name, Rect Rect, Vector2 Pivot, float PixelsPerUnit);

    internal sealed record PageEntry(string Name, int Width, int Height, int Padding, List<SpriteEntry> Sprites, Blob Blob);

    internal sealed record ClipEntry(string Name, int Channels, int SampleRate, Blob Blob);

    /// <summary>What the file holds, in order: pages with their sprites (in the order they were packed), then clips.</summary>
    internal sealed record Table(List<PageEntry> Pages, List<ClipEntry> Clips)
    {
        public static byte[] Write(Table table)
        {
            using var memory = new MemoryStream();
            using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(table.Pages.Count);
                foreach (var page in table.Pages)
                {
                    writer.Write(page.Name);
                    writer.Write(page.Width);
                    writer.Write(page.Height);
                    writer.Write(page.Padding);
                    WriteBlob(writer, page.Blob);
                    writer.Write(page.Sprites.Count);
                    foreach (var sprite in page.Sprites)
                    {
                        writer.Write(sprite.Name);
                        writer.Write(sprite.Rect.X);
                        writer.Write(sprite.Rect.Y);
                        writer.Write(sprite.Rect.Width);
                        writer.Write(sprite.Rect.Height);
                        writer.Write(sprite.Pivot.X);
                        writer.Write(sprite.Pivot.Y);
                        writer.Write(sprite.PixelsPerUnit);
                    }
                }

                writer.Write(table.Clips.Count);
                foreach (var clip in table.Clips)
                {
                    writer.Write(clip.Name);
                    writer.Write(clip.Channels);
                    writer.Write(clip.SampleRate);
                    WriteBlob(writer, clip.Blob);
                }
            }

            return memory.ToArray();
        }

        public static Table Read(byte[] bytes)
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            var pages = new List<PageEntry>();
            for (int i = 0, count = Count(reader); i < count; i++)
            {
                var name = reader.ReadString();
                var width = reader.ReadInt32();
                var height = reader.ReadInt32();
                var padding = reader.ReadInt32();
                var blob = ReadBlob(reader);
                var sprites = new List<SpriteEntry>();
                for (int s = 0, spriteCount = Count(reader); s < spriteCount; s++)
                {
                    var spriteName = reader.ReadString();
                    var rect = new Rect(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                    var pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle());
                    sprites.Add(new SpriteEntry(spriteName, rect, pivot, reader.ReadSingle()));
                }

                pages.Add(new PageEntry(name, width, height, padding, sprites, blob));
            }

            var clips = new List<ClipEntry>();
            for (int i = 0, count = Count(reader); i < count; i++)
            {
                clips.Add(new ClipEntry(reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), ReadBlob(reader)));
            }

            return new Table(pages, clips);
        }

        private static int Count(BinaryReader reader)
        {
            var count = reader.ReadInt32();
            return count is >= 0 and <= 100_000 ? count : throw new InvalidDataException("its table is damaged");
        }

        private static void WriteBlob(BinaryWriter writer, Blob blob)
        {
            writer.Write(blob.Offset);
            writer.Write(blob.Length);
            writer.Write(blob.Hash);
        }

        private static Blob ReadBlob(BinaryReader reader) => new(reader.ReadInt64(), reader.ReadInt32(), reader.ReadBytes(HashLength));
    }
}
