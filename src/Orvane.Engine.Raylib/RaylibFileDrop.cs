using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Hands files dropped on the window to <see cref="FileDrop"/>: all of them, with a log line for each
/// that does not look like a picture (the game reads codes from pictures and says why it refuses one).
/// </summary>
public sealed unsafe class RaylibFileDrop
{
    private readonly List<string> _paths = new();

    /// <summary>Checks for a drop since the last frame and delivers its files; returns how many were delivered.</summary>
    public int Poll()
    {
        if (!IsFileDropped())
        {
            return 0;
        }

        _paths.Clear();
        var list = LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count; i++)
            {
                string? path = Utf8StringUtils.GetUTF8String((sbyte*)list.Paths[i]);
                if (!string.IsNullOrWhiteSpace(path))
                {
                    _paths.Add(path);
                }
            }
        }
        finally
        {
            UnloadDroppedFiles(list);
        }

        return Deliver(_paths);
    }

    /// <summary>
    /// Passes every file of a drop on, so the game can tell the player why one it cannot use was
    /// refused (a text file dropped on the scanner gets its error popup); files that are no picture
    /// are noted in the log here. Returns how many were passed.
    /// </summary>
    public static int Deliver(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (string path in paths)
        {
            string? reason = WhyNotAnImage(path);
            if (reason != null)
            {
                Log.Warning($"Dropped file '{path}' does not look like a picture: {reason}");
            }
        }

        FileDrop.Deliver(paths);
        return paths.Count;
    }

    /// <summary>Null when the file is a picture the game can read, else why not.</summary>
    public static string? WhyNotAnImage(string path)
    {
        if (!RaylibImageDecoder.IsImagePath(path))
        {
            return "it is not an image";
        }

        Span<byte> header = stackalloc byte[8];
        int read;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be read ({e.Message})";
        }

        return RaylibImageDecoder.HasImageSignature(header[..read], path) ? null : "it is not an image (its contents are not a picture)";
    }
}
