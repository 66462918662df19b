using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Orvane.Engine.Rendering.Color;
using EngineFont = Orvane.Engine.Rendering.Font;
using EngineTexture = Orvane.Engine.Rendering.Texture2D;
using RaylibColor = Raylib_cs.Color;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Draws the engine's frames in the Raylib window. The game area is the 9:16 <see cref="Letterbox"/>
/// in the window with dark bars around it; the engine's y-up screen space is flipped to the window's
/// y-down here, and nothing spills onto the bars. Textures are uploaded the first time they are drawn
/// and again when their version moves. Quads, triangles and glyphs are written into one vertex array
/// of the device's own and sent with one upload and one draw call per run of a texture, so sprites
/// from one atlas share a draw call and a sprite costs no call into Raylib. Text is drawn glyph by
/// glyph from a font baked large and mipmapped, so it stays crisp from small print to big digits.
/// Main thread, window open.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>Pixel height fonts are baked at; every drawn size scales down from it.</summary>
    public const int FontBaseSize = 96;

    /// <summary>The bars around the game area: darker than the deepest sky.</summary>
    public static readonly Color DefaultBarColor = Color.FromHex("#05081A");

    private const int MaxClipDepth = 32;

    // Quads held before a draw; indices are 16-bit, so at most 16,383 fit one buffer.
    private const int MaxQuads = 8192;

    // OpenGL names rlgl's vertex attribute calls take.
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Depth testing is off in 2D, so depth only has to stay inside the clip range; Raylib's window
    // projection maps -0.5 to its middle.
    private const float VertexDepth = -0.5f;

    // Characters baked into every font: printable ASCII, Latin-1 and Latin Extended-A (Turkish
    // letters among them), and the typographic punctuation texts may use.
    private static readonly int[] BakedCodepoints = BuildCodepoints();

    private readonly List<RaylibTexture> _textures = new();
    private readonly List<RaylibFont> _fonts = new();
    private readonly PixelRect[] _clips = new PixelRect[MaxClipDepth];
    private readonly RaylibColor _barColor;
    private int _clipDepth;
    private bool _inFrame;

    // The frame's quads, waiting for a state change (clip, clear, end of frame) or a full buffer.
    // Each run is a stretch of quads with one texture; a run draws with one call.
    private readonly BatchVertex[] _vertices = new BatchVertex[MaxQuads * 4];
    private readonly uint[] _runTexture = new uint[MaxQuads];
    private readonly int[] _runStart = new int[MaxQuads];
    private int _quadCount;
    private int _runCount;
    private uint _vertexArray;
    private uint _vertexBuffer;
    private uint _indexBuffer;

    // The texture drawn last, so a run of quads from one atlas checks its upload once.
    private EngineTexture? _lastTexture;
    private RaylibTexture? _lastHandle;
    private bool _disposed;

    /// <summary>A device for the open window; the game area follows the window's size.</summary>
    public RaylibGraphicsDevice(Color? barColor = null)
    {
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The Raylib window must be open before its graphics device is made.");
        }

        _barColor = ToRaylib(barColor ?? DefaultBarColor);
        CreateBuffers();
        UpdateLetterbox();
    }

    /// <summary>Where the game area sits in the window, as of the last <see cref="UpdateLetterbox"/>.</summary>
    public Letterbox Letterbox { get; private set; }

    public int ScreenWidth => Letterbox.Width;

    public int ScreenHeight => Letterbox.Height;

    /// <summary>Textures uploaded to the GPU and still held.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>
    /// Whether fonts loaded from now on keep only their coverage on the GPU (one channel, shown as white
    /// with that alpha: what the two-channel atlas shows, for half its memory) and drop Raylib's
    /// per-glyph copies in memory, which this device never reads. On by default.
    /// </summary>
    public bool FontsInOneChannel { get; set; } = true;

    /// <summary>Uploads since the device was made (first uploads and re-uploads after a change).</summary>
    public int UploadCount { get; private set; }

    /// <summary>
    /// Fits the game area to the window's current size and tells <see cref="Screen"/> when its pixel
    /// size changed. Returns true on a change. The host calls it before reading input each frame.
    /// </summary>
    public bool UpdateLetterbox()
    {
        var fitted = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        if (fitted == Letterbox)
        {
            return false;
        }

        bool resized = fitted.Width != Letterbox.Width || fitted.Height != Letterbox.Height;
        Letterbox = fitted;
        if (resized || Screen.Width != fitted.Width || Screen.Height != fitted.Height)
        {
            Screen.SetSize(fitted.Width, fitted.Height);
        }

        return true;
    }

    /// <summary>Starts drawing a frame (after Raylib's BeginDrawing): the bars, and drawing kept inside the game area.</summary>
    public void BeginFrame()
    {
        ThrowIfDisposed();
        FlushQuads();
        UpdateLetterbox();
        ClearBackground(_barColor);
        Rlgl.DisableBackfaceCulling();
        _clipDepth = 0;
        _inFrame = true;
        ApplyScissor(Letterbox.Area);
    }

    /// <summary>Ends the frame's drawing (before Raylib's EndDrawing). Clips left open are closed and reported.</summary>
    public void EndFrame()
    {
        FlushQuads();
        if (!_inFrame)
        {
            return;
        }

        if (_clipDepth > 0)
        {
            Log.Warning($"{_clipDepth} clip(s) were still open at the end of the frame");
            _clipDepth = 0;
        }

        EndScissorMode();
        _inFrame = false;
    }

    public void Clear(Color color)
    {
        // Earlier drawing must land before the clear; the clear itself stays inside the scissor box.
        FlushBatch();
        ClearBackground(ToRaylib(color with { A = 1f }));
    }

    public void DrawQuad(EngineTexture texture, in UvRect uv, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint)
    {
        uint id = TextureId(texture);
        var box = Letterbox;
        var c = tint.ToColor32();
        ref var v = ref NextQuad(id);
        Vertex(ref v, box, topLeft, uv.U0, uv.V0, c);
        Vertex(ref Unsafe.Add(ref v, 1), box, bottomLeft, uv.U0, uv.V1, c);
        Vertex(ref Unsafe.Add(ref v, 2), box, bottomRight, uv.U1, uv.V1, c);
        Vertex(ref Unsafe.Add(ref v, 3), box, topRight, uv.U1, uv.V0, c);
    }

    public void DrawTriangles(EngineTexture texture, ReadOnlySpan<Vertex2D> vertices)
    {
        if (vertices.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need three vertices each; got {vertices.Length}.", nameof(vertices));
        }

        if (vertices.Length == 0)
        {
            return;
        }

        uint id = TextureId(texture);
        var box = Letterbox;
        for (int i = 0; i < vertices.Length; i += 3)
        {
            // A triangle rides in a quad whose last corner repeats its third: the quad's second
            // triangle has no area and covers no pixel.
            ref readonly var a = ref vertices[i];
            ref readonly var b = ref vertices[i + 1];
            ref readonly var c = ref vertices[i + 2];
            ref var v = ref NextQuad(id);
            Vertex(ref v, box, a.Position, a.Uv.X, a.Uv.Y, a.Tint.ToColor32());
            Vertex(ref Unsafe.Add(ref v, 1), box, b.Position, b.Uv.X, b.Uv.Y, b.Tint.ToColor32());
            Vertex(ref Unsafe.Add(ref v, 2), box, c.Position, c.Uv.X, c.Uv.Y, c.Tint.ToColor32());
            Unsafe.Add(ref v, 3) = Unsafe.Add(ref v, 2);
        }
    }

    public void DrawText(EngineFont font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || !(size > 0f))
        {
            return;
        }

        var loaded = Resolve(font);
        if (loaded == null || loaded.Glyphs.Length == 0)
        {
            return;
        }

        var box = Letterbox;
        var start = box.GameToWindow(topLeft);

        // Whole pixels for the line's start keep the strokes sharp.
        float penX = MathF.Round(start.X);
        float top = MathF.Round(start.Y);
        float scale = size / loaded.BaseSize;
        float padding = loaded.Padding;
        float texelW = 1f / loaded.TextureWidth;
        float texelH = 1f / loaded.TextureHeight;
        var c = color.ToColor32();
        uint textureId = loaded.Native.Texture.Id;

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (RaylibFont.IsSkipped(text, i))
            {
                continue;
            }

            ref readonly var glyph = ref loaded.Glyphs[loaded.GlyphIndex(ch)];
            if (ch != ' ' && ch != '\t' && ch != '\u00A0')
            {
                var src = glyph.Source;
                float sx = src.X - padding;
                float sy = src.Y - padding;
                float sw = src.Width + (2f * padding);
                float sh = src.Height + (2f * padding);
                float x0 = penX + ((glyph.OffsetX - padding) * scale);
                float y0 = top + ((glyph.OffsetY - padding) * scale);
                float x1 = x0 + (sw * scale);
                float y1 = y0 + (sh * scale);
                float u0 = sx * texelW;
                float v0 = sy * texelH;
                float u1 = (sx + sw) * texelW;
                float v1 = (sy + sh) * texelH;

                ref var v = ref NextQuad(textureId);
                v = new BatchVertex(x0, y0, u0, v0, c);
                Unsafe.Add(ref v, 1) = new BatchVertex(x0, y1, u0, v1, c);
                Unsafe.Add(ref v, 2) = new BatchVertex(x1, y1, u1, v1, c);
                Unsafe.Add(ref v, 3) = new BatchVertex(x1, y0, u1, v0, c);
            }

            penX += glyph.Advance * scale;
        }
    }

    public Vector2 MeasureText(EngineFont font, ReadOnlySpan<char> text, float size)
    {
        if (!(size > 0f))
        {
            return Vector2.Zero;
        }

        var loaded = Resolve(font);
        if (loaded == null)
        {
            return Vector2.Zero;
        }

        return new Vector2(loaded.MeasureWidth(text, size), size);
    }

    public void PushClip(float x, float y, float width, float height)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !(width >= 0f) || !(height >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A clip needs a finite corner and a size of zero or more; got {x}, {y}, {width}x{height}.");
        }

        if (_clipDepth == MaxClipDepth)
        {
            throw new InvalidOperationException($"Clips nest at most {MaxClipDepth} deep; a PopClip is missing.");
        }

        var box = Letterbox;
        var rect = box.GameRectToWindow(x, y, width, height);
        var outer = _clipDepth > 0 ? _clips[_clipDepth - 1] : box.Area;
        rect = rect.Intersect(outer);
        _clips[_clipDepth++] = rect;
        ApplyScissor(rect);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        }

        _clipDepth--;
        ApplyScissor(_clipDepth > 0 ? _clips[_clipDepth - 1] : Letterbox.Area);
    }

    /// <summary>
    /// Sends everything batched so far to the GPU. Anything else that draws with Raylib, or reads the
    /// screen back, between this device's draws must call it first.
    /// </summary>
    public void FlushBatch()
    {
        FlushQuads();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Saves what has been drawn so far this frame, the game area only (no bars), as a PNG. Call it
    /// between the frame's drawing and Raylib's EndDrawing. Returns false (logged) when it fails.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ThrowIfDisposed();
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: folder for '{full}' could not be made ({e.Message})");
            return false;
        }

        FlushBatch();
        var image = LoadImageFromScreen();
        try
        {
            var box = Letterbox;
            if (box.X != 0 || box.Y != 0 || box.Width != image.Width || box.Height != image.Height)
            {
                ImageCrop(ref image, new Rectangle(box.X, box.Y, box.Width, box.Height));
            }

            bool saved = ExportImage(image, full);
            if (!saved)
            {
                Log.Error($"Screenshot not saved: '{full}' could not be written");
            }

            return saved;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Releases every texture and font this device uploaded; engine objects upload again on a new device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _quadCount = 0;
        _runCount = 0;
        _lastTexture = null;
        _lastHandle = null;
        if (IsWindowReady())
        {
            if (_vertexArray != 0)
            {
                Rlgl.UnloadVertexArray(_vertexArray);
            }

            Rlgl.UnloadVertexBuffer(_vertexBuffer);
            Rlgl.UnloadVertexBuffer(_indexBuffer);

            foreach (var texture in _textures)
            {
                UnloadTexture(texture.Native);
                texture.Unloaded = true;
            }

            foreach (var font in _fonts)
            {
                if (font.OwnsNative)
                {
                    UnloadFont(font.Native);
                }

                font.Unloaded = true;
            }
        }

        _textures.Clear();
        _fonts.Clear();
    }

    // ---- textures ----

    private uint TextureId(EngineTexture texture)
    {
        // Most quads of a frame come from one atlas in a row: its upload needs checking once.
        if (ReferenceEquals(texture, _lastTexture) && texture.NativeHandle == _lastHandle
            && _lastHandle!.Version == texture.Version && _lastHandle.Filter == texture.Filter && !_lastHandle.Unloaded)
        {
            return _lastHandle.Native.Id;
        }

        var handle = Prepare(texture);
        _lastTexture = texture;
        _lastHandle = handle;
        return handle.Native.Id;
    }

    /// <summary>
    /// Puts <paramref name="texture"/> on the GPU now when it is not there yet (or has changed since), so
    /// its first draw uploads nothing; true when it uploaded. Main thread, window open.
    /// </summary>
    public bool Preload(EngineTexture texture)
    {
        int before = UploadCount;
        Prepare(texture);
        return UploadCount != before;
    }

    /// <summary>
    /// Takes <paramref name="texture"/> off the GPU (a scene that drew it is gone); a later draw uploads
    /// it again. True when it was there. Main thread, window open.
    /// </summary>
    public bool Unload(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.NativeHandle is not RaylibTexture handle || !ReferenceEquals(handle.Owner, this) || handle.Unloaded)
        {
            return false;
        }

        // Quads waiting to be drawn may still use it.
        FlushBatch();
        UnloadTexture(handle.Native);
        handle.Unloaded = true;
        _textures.Remove(handle);
        texture.NativeHandle = null;
        if (ReferenceEquals(_lastTexture, texture))
        {
            _lastTexture = null;
            _lastHandle = null;
        }

        return true;
    }

    private RaylibTexture Prepare(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.NativeHandle is RaylibTexture handle && ReferenceEquals(handle.Owner, this) && !handle.Unloaded)
        {
            if (handle.Version != texture.Version)
            {
                Reupload(texture, handle);
            }
            else if (handle.Filter != texture.Filter)
            {
                ApplyFilter(texture, handle);
            }

            return handle;
        }

        return Upload(texture);
    }

    private RaylibTexture Upload(EngineTexture texture)
    {
        ThrowIfDisposed();
        Raylib_cs.Texture2D native;
        bool madeLevels = false;
        var count = texture.Width * texture.Height;
        if (texture.CanCopyBandsFromSource)
        {
            // Baked art read in bands: only a small buffer sits between its source and the GPU.
            native = RaylibTexture.LoadInBands(texture);
        }
        else if (!texture.PixelsLoaded && texture.CanReleasePixels)
        {
            // Baked art: its pixels go from their source through a native buffer to the GPU, and no
            // managed copy is ever made.
            var buffer = (Color32*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color32));
            try
            {
                texture.TryCopyFromSource(new Span<Color32>(buffer, count));
                native = LoadTextureFromImage(ImageOver(texture, buffer));
            }
            finally
            {
                NativeMemory.Free(buffer);
            }
        }
        else if (texture.Filter != Rendering.TextureFilter.Point)
        {
            // Pixels painted in this process (the splash's, the first frame's): their levels go up made.
            Color32* chain = MipChain.Build(texture.Pixels, texture.Width, texture.Height, out int levels);
            try
            {
                native = LoadTextureFromImage(ImageOver(texture, chain) with { Mipmaps = levels });
                madeLevels = native.Mipmaps > 1;
            }
            finally
            {
                NativeMemory.Free(chain);
            }
        }
        else
        {
            fixed (Color32* pixels = texture.Pixels)
            {
                native = LoadTextureFromImage(ImageOver(texture, pixels));
            }
        }

        if (native.Id == 0)
        {
            throw new InvalidOperationException($"Texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded to the GPU.");
        }

        SetTextureWrap(native, TextureWrap.Clamp);
        var handle = new RaylibTexture(this, native) { Version = texture.Version, HasMipmaps = madeLevels };
        ApplyFilter(texture, handle);
        _textures.Add(handle);
        texture.NativeHandle = handle;
        UploadCount++;

        // Baked art can be read again from its source: the GPU copy is the only one it needs now.
        texture.ReleasePixels();
        return handle;
    }

    private static Image ImageOver(EngineTexture texture, Color32* pixels) => new()
    {
        Data = pixels,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private void Reupload(EngineTexture texture, RaylibTexture handle)
    {
        // Pending quads may still use the old pixels.
        FlushBatch();
        fixed (Color32* pixels = texture.Pixels)
        {
            UpdateTexture(handle.Native, pixels);
        }

        handle.Version = texture.Version;
        handle.HasMipmaps = false;
        ApplyFilter(texture, handle);
        UploadCount++;
    }

    private static void ApplyFilter(EngineTexture texture, RaylibTexture handle)
    {
        handle.Filter = texture.Filter;
        if (texture.Filter == Rendering.TextureFilter.Point)
        {
            SetTextureFilter(handle.Native, Raylib_cs.TextureFilter.Point);
            return;
        }

        // Art drawn smaller than it was painted (most of it, in a small window) needs mipmaps to stay smooth.
        if (!handle.HasMipmaps)
        {
            GenTextureMipmaps(ref handle.Native);
            handle.HasMipmaps = true;
        }

        SetTextureFilter(handle.Native, handle.Native.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
    }

    // ---- fonts ----

    private RaylibFont? Resolve(EngineFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        switch (font.NativeHandle)
        {
            case RaylibFont loaded when ReferenceEquals(loaded.Owner, this) && !loaded.Unloaded:
                return loaded;
            case FailedFont failed when ReferenceEquals(failed.Owner, this):
                return null;
        }

        return LoadFont(font);
    }

    private RaylibFont LoadFont(EngineFont font)
    {
        ThrowIfDisposed();
        if (string.IsNullOrWhiteSpace(font.Path))
        {
            font.NativeHandle = new FailedFont(this);
            throw new FileNotFoundException($"Font '{font.Name}' names no file to load.");
        }

        string path = System.IO.Path.GetFullPath(font.Path, AppContext.BaseDirectory);
        if (!File.Exists(path))
        {
            // Said once; the font's texts are left out from then on rather than failing every frame.
            font.NativeHandle = new FailedFont(this);
            throw new FileNotFoundException($"Font '{font.Name}': file '{path}' does not exist.", path);
        }

        Raylib_cs.Font native;
        fixed (int* codepoints = BakedCodepoints)
        {
            using var fileName = path.ToUtf8Buffer();
            native = LoadFontEx(fileName.AsPointer(), FontBaseSize, codepoints, BakedCodepoints.Length);
        }

        if (native.Texture.Id == 0 || native.GlyphCount == 0 || native.BaseSize != FontBaseSize)
        {
            // Raylib hands back its built-in font when a file is not a font it can read.
            font.NativeHandle = new FailedFont(this);
            throw new InvalidDataException($"Font '{font.Name}': file '{path}' could not be read as a TrueType font.");
        }

        if (FontsInOneChannel)
        {
            OneChannelFont.Shrink(ref native);
        }

        GenTextureMipmaps(ref native.Texture);
        SetTextureFilter(native.Texture, native.Texture.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(native.Texture, TextureWrap.Clamp);
        var loaded = new RaylibFont(this, native, ownsNative: true);
        _fonts.Add(loaded);
        font.NativeHandle = loaded;
        Log.Info($"Font '{font.Name}' loaded from {path}: {native.GlyphCount} glyphs, atlas {native.Texture.Width}x{native.Texture.Height} in {(native.Texture.Format == PixelFormat.UncompressedGrayscale ? "one channel" : "two channels")}");
        return loaded;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>(400);
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605]);
        return list.ToArray();
    }

    // ---- helpers ----

    private void CreateBuffers()
    {
        // Two triangles per quad in the corner order quads are written in (top-left, bottom-left,
        // bottom-right, top-right), split along the same diagonal as Raylib's own quads. Built in
        // native memory: the list is needed only until it is on the GPU.
        const int indexCount = MaxQuads * 6;
        var indices = (ushort*)NativeMemory.Alloc(indexCount, sizeof(ushort));
        for (int q = 0; q < MaxQuads; q++)
        {
            int i = q * 6;
            int k = q * 4;
            indices[i] = (ushort)k;
            indices[i + 1] = (ushort)(k + 1);
            indices[i + 2] = (ushort)(k + 2);
            indices[i + 3] = (ushort)k;
            indices[i + 4] = (ushort)(k + 2);
            indices[i + 5] = (ushort)(k + 3);
        }

        _vertexArray = Rlgl.LoadVertexArray();
        if (_vertexArray != 0)
        {
            Rlgl.EnableVertexArray(_vertexArray);
        }

        _vertexBuffer = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(BatchVertex), true);
        if (_vertexArray != 0)
        {
            BindAttributes();
        }

        try
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(indices, indexCount * sizeof(ushort), false);
        }
        finally
        {
            NativeMemory.Free(indices);
        }

        if (_vertexArray != 0)
        {
            Rlgl.DisableVertexArray();
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        if (_vertexBuffer == 0 || _indexBuffer == 0)
        {
            throw new InvalidOperationException("The graphics device's vertex buffers could not be made.");
        }
    }

    private static void BindAttributes()
    {
        // The layout of BatchVertex, fed to Raylib's default shader.
        int* locs = Rlgl.GetShaderLocsDefault();
        int stride = sizeof(BatchVertex);
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(texcoord, 2, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(texcoord);
        Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, stride, 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(color);
    }

    /// <summary>The four vertices of the next quad, in a run of <paramref name="texture"/>.</summary>
    private ref BatchVertex NextQuad(uint texture)
    {
        if (_quadCount == MaxQuads)
        {
            FlushQuads();
        }

        if (_runCount == 0 || _runTexture[_runCount - 1] != texture)
        {
            _runTexture[_runCount] = texture;
            _runStart[_runCount] = _quadCount;
            _runCount++;
        }

        return ref _vertices[4 * _quadCount++];
    }

    /// <summary>Draws the held quads: whatever Raylib itself holds first, then one call per texture run.</summary>
    private void FlushQuads()
    {
        if (_quadCount == 0)
        {
            return;
        }

        // Drawing made with Raylib before these quads lands before them.
        Rlgl.DrawRenderBatchActive();

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);

        // The uniforms Raylib's batch sets before it draws.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);

        if (_vertexArray != 0)
        {
            Rlgl.EnableVertexArray(_vertexArray);
        }
        else
        {
            Rlgl.EnableVertexBuffer(_vertexBuffer);
            BindAttributes();
            Rlgl.EnableVertexBufferElement(_indexBuffer);
        }

        fixed (BatchVertex* data = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vertexBuffer, data, _quadCount * 4 * sizeof(BatchVertex), 0);
        }

        Rlgl.ActiveTextureSlot(0);
        for (int r = 0; r < _runCount; r++)
        {
            int first = _runStart[r];
            int end = r + 1 < _runCount ? _runStart[r + 1] : _quadCount;
            Rlgl.EnableTexture(_runTexture[r]);
            Rlgl.DrawVertexArrayElements(first * 6, (end - first) * 6, null);
        }

        Rlgl.DisableTexture();
        if (_vertexArray != 0)
        {
            Rlgl.DisableVertexArray();
        }
        else
        {
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
        }

        Rlgl.DisableShader();
        _quadCount = 0;
        _runCount = 0;
    }

    private static void Vertex(ref BatchVertex vertex, in Letterbox box, Vector2 game, float u, float v, Color32 color) =>
        vertex = new BatchVertex(box.X + game.X, box.Y + box.Height - game.Y, u, v, color);

    private void ApplyScissor(PixelRect rect)
    {
        // What was drawn inside the old box is drawn before the box moves.
        FlushQuads();
        BeginScissorMode(rect.X, rect.Y, Math.Max(0, rect.Width), Math.Max(0, rect.Height));
    }

    private static RaylibColor ToRaylib(Color color)
    {
        var c = color.ToColor32();
        return new RaylibColor(c.R, c.G, c.B, c.A);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private sealed record FailedFont(RaylibGraphicsDevice Owner);

    /// <summary>One vertex as the default shader reads it: window position, texture coordinate, tint.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct BatchVertex(float x, float y, float u, float v, Color32 color)
    {
        public readonly float X = x;
        public readonly float Y = y;
        public readonly float Z = VertexDepth;
        public readonly float U = u;
        public readonly float V = v;
        public readonly Color32 Color = color;
    }
}
