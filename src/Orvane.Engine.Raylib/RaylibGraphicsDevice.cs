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
/// and again when their version moves; quads and triangles go straight into Raylib's batch, so sprites
/// from one atlas share a draw call. Text is drawn glyph by glyph from a font baked large and
/// mipmapped, so it stays crisp from small print to big digits. Main thread, window open.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>Pixel height fonts are baked at; every drawn size scales down from it.</summary>
    public const int FontBaseSize = 96;

    /// <summary>The bars around the game area: darker than the deepest sky.</summary>
    public static readonly Color DefaultBarColor = Color.FromHex("#05081A");

    private const int MaxClipDepth = 32;

    // Characters baked into every font: printable ASCII, Latin-1 and Latin Extended-A (Turkish
    // letters among them), and the typographic punctuation texts may use.
    private static readonly int[] BakedCodepoints = BuildCodepoints();

    private readonly List<RaylibTexture> _textures = new();
    private readonly List<RaylibFont> _fonts = new();
    private readonly PixelRect[] _clips = new PixelRect[MaxClipDepth];
    private readonly RaylibColor _barColor;
    private int _clipDepth;
    private bool _inFrame;

    // The batch left open between draws: consecutive quads with one texture share a single Begin,
    // and the tint is only sent when it changes.
    private bool _batchOpen;
    private uint _batchTexture;
    private DrawMode _batchMode;
    private bool _batchColorSet;
    private Color32 _batchColor;
    private bool _disposed;

    /// <summary>A device for the open window; the game area follows the window's size.</summary>
    public RaylibGraphicsDevice(Color? barColor = null)
    {
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The Raylib window must be open before its graphics device is made.");
        }

        _barColor = ToRaylib(barColor ?? DefaultBarColor);
        UpdateLetterbox();
    }

    /// <summary>Where the game area sits in the window, as of the last <see cref="UpdateLetterbox"/>.</summary>
    public Letterbox Letterbox { get; private set; }

    public int ScreenWidth => Letterbox.Width;

    public int ScreenHeight => Letterbox.Height;

    /// <summary>Textures uploaded to the GPU and still held.</summary>
    public int TextureCount => _textures.Count;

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
        CloseBatch();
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
        CloseBatch();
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
        var native = Prepare(texture);
        var box = Letterbox;
        OpenBatch(native.Native.Id, DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        SetColor(tint.ToColor32());
        Vertex(box, topLeft, uv.U0, uv.V0);
        Vertex(box, bottomLeft, uv.U0, uv.V1);
        Vertex(box, bottomRight, uv.U1, uv.V1);
        Vertex(box, topRight, uv.U1, uv.V0);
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

        var native = Prepare(texture);
        var box = Letterbox;
        OpenBatch(native.Native.Id, DrawMode.Triangles);
        for (int i = 0; i < vertices.Length; i++)
        {
            if (i % 3 == 0)
            {
                // A full batch is drawn and a fresh one continues with the same texture and mode.
                Rlgl.CheckRenderBatchLimit(3);
            }

            ref readonly var v = ref vertices[i];
            SetColor(v.Tint.ToColor32());
            Vertex(box, v.Position, v.Uv.X, v.Uv.Y);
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

                OpenBatch(textureId, DrawMode.Quads);
                Rlgl.CheckRenderBatchLimit(4);
                SetColor(c);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y0);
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
        CloseBatch();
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
        CloseBatch();
        if (IsWindowReady())
        {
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
        var count = texture.Width * texture.Height;
        if (!texture.PixelsLoaded && texture.CanReleasePixels)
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
        var handle = new RaylibTexture(this, native) { Version = texture.Version };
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

        GenTextureMipmaps(ref native.Texture);
        SetTextureFilter(native.Texture, native.Texture.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(native.Texture, TextureWrap.Clamp);
        var loaded = new RaylibFont(this, native, ownsNative: true);
        _fonts.Add(loaded);
        font.NativeHandle = loaded;
        Log.Info($"Font '{font.Name}' loaded from {path}: {native.GlyphCount} glyphs, atlas {native.Texture.Width}x{native.Texture.Height}");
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

    private void OpenBatch(uint texture, DrawMode mode)
    {
        if (_batchOpen && _batchTexture == texture && _batchMode == mode)
        {
            return;
        }

        if (_batchOpen)
        {
            Rlgl.End();
        }

        // Begin first: a change of draw mode opens a new draw call that starts on the default (white)
        // texture, so a texture set before it would be lost when quads turn into triangles.
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
        Rlgl.Normal3f(0f, 0f, 1f);
        _batchOpen = true;
        _batchTexture = texture;
        _batchMode = mode;
        _batchColorSet = false;
    }

    private void CloseBatch()
    {
        if (_batchOpen)
        {
            Rlgl.End();
            _batchOpen = false;
        }
    }

    private void SetColor(Color32 c)
    {
        if (_batchColorSet && c == _batchColor)
        {
            return;
        }

        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        _batchColor = c;
        _batchColorSet = true;
    }

    private static void Vertex(in Letterbox box, Vector2 game, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(box.X + game.X, box.Y + box.Height - game.Y);
    }

    private void ApplyScissor(PixelRect rect)
    {
        // Raylib draws what is batched before it moves the scissor box.
        CloseBatch();
        BeginScissorMode(rect.X, rect.Y, Math.Max(0, rect.Width), Math.Max(0, rect.Height));
    }

    private static RaylibColor ToRaylib(Color color)
    {
        var c = color.ToColor32();
        return new RaylibColor(c.R, c.G, c.B, c.A);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private sealed record FailedFont(RaylibGraphicsDevice Owner);
}
