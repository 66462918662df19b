using RaylibTexture2D = Raylib_cs.Texture2D;

namespace Orvane.Engine.Raylib;

/// <summary>The uploaded copy of an engine texture, kept in its <c>NativeHandle</c> by the device that made it.</summary>
internal sealed class RaylibTexture
{
    public RaylibTexture(RaylibGraphicsDevice owner, RaylibTexture2D native)
    {
        Owner = owner;
        Native = native;
    }

    public RaylibGraphicsDevice Owner { get; }

    public RaylibTexture2D Native;

    /// <summary>The engine texture's version the GPU copy holds.</summary>
    public int Version;

    /// <summary>The filter last applied, so a change of mind re-applies it.</summary>
    public Rendering.TextureFilter Filter;

    public bool HasMipmaps;

    public bool Unloaded;
}
