using Orvane.Engine.Rendering;

namespace Orvane.Engine.Platform;

/// <summary>
/// A camera the game can open: a name, which way it faces, and while started, frames of RGBA pixels
/// (top row first) of <see cref="Width"/> × <see cref="Height"/>. <see cref="FrameNumber"/> moves on
/// with every new frame, so a reader can skip a frame it has seen.
/// </summary>
public abstract class CameraDevice
{
    protected CameraDevice(string name, bool isFrontFacing)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        IsFrontFacing = isFrontFacing;
    }

    public string Name { get; }

    /// <summary>True for a camera that looks at the player.</summary>
    public bool IsFrontFacing { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>Width of the current frame in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height of the current frame in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>Degrees clockwise the picture must be turned to stand upright.</summary>
    public virtual int RotationAngle => 0;

    /// <summary>Whether the picture arrives upside down (top and bottom swapped).</summary>
    public virtual bool IsVerticallyMirrored => false;

    /// <summary>Whether every frame is the same picture (a photo file), so one reading of a frame says all there is.</summary>
    public virtual bool IsStill => false;

    /// <summary>Counts the frames delivered since the camera was made; 0 before the first.</summary>
    public int FrameNumber { get; protected set; }

    /// <summary>Starts the feed; does nothing when it runs.</summary>
    public void Start()
    {
        if (!IsPlaying)
        {
            OnStart();
            IsPlaying = true;
        }
    }

    /// <summary>Stops the feed; does nothing when it is stopped.</summary>
    public void Stop()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            OnStop();
        }
    }

    /// <summary>
    /// Copies the current frame into <paramref name="destination"/>, which must hold exactly
    /// <see cref="Width"/> × <see cref="Height"/> pixels. False when the camera is stopped.
    /// </summary>
    public bool TryGetPixels(Span<Color32> destination)
    {
        if (!IsPlaying)
        {
            return false;
        }

        var size = Width * Height;
        if (destination.Length != size)
        {
            throw new ArgumentException(
                $"camera '{Name}' gives {Width}x{Height} frames ({size} pixels); the destination holds {destination.Length}",
                nameof(destination));
        }

        ReadPixels(destination);
        return true;
    }

    /// <summary>Copies the current frame into a texture of the same size and marks it changed (the screen's picture).</summary>
    public bool CopyTo(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Width != Width || texture.Height != Height)
        {
            throw new ArgumentException(
                $"camera '{Name}' gives {Width}x{Height} frames; texture '{texture.Name}' is {texture.Width}x{texture.Height}",
                nameof(texture));
        }

        if (!TryGetPixels(texture.Pixels))
        {
            return false;
        }

        texture.Apply();
        return true;
    }

    public override string ToString() => $"{Name} ({(IsFrontFacing ? "front" : "back")}, {Width}x{Height})";

    protected abstract void OnStart();

    protected abstract void OnStop();

    /// <summary>Writes the current frame; <paramref name="destination"/> has exactly the frame's size.</summary>
    protected abstract void ReadPixels(Span<Color32> destination);
}
