using System.Globalization;

namespace Orvane.Engine.Platform;

/// <summary>
/// Sets aside a file that cannot be read: it is renamed to "name.corrupt-N" (N one above the highest
/// so far) so that nothing is overwritten and the player's data can still be looked at or recovered.
/// Only the newest <see cref="Kept"/> of them are kept, so a file that keeps breaking cannot fill the disk.
/// </summary>
public static class FileQuarantine
{
    public const string Suffix = ".corrupt-";

    /// <summary>How many set-aside copies of one file are kept.</summary>
    public const int Kept = 3;

    /// <summary>Renames the file, drops the oldest copies beyond <see cref="Kept"/>, and returns the new path.</summary>
    public static string SetAside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)!;
        List<(int Number, string Path)> existing = Existing(folder, Path.GetFileName(fullPath));
        int next = existing.Count == 0 ? 1 : existing[^1].Number + 1;
        for (; ; next++)
        {
            string candidate = fullPath + Suffix + next.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(fullPath, candidate, overwrite: false);
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken between the check and the move; try the next number.
                continue;
            }

            SafeFileOpen.SyncFolder(folder);
            Prune(existing, Kept - 1);
            return candidate;
        }
    }

    private static List<(int Number, string Path)> Existing(string folder, string fileName)
    {
        var found = new List<(int, string)>();
        string prefix = fileName + Suffix;
        foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            string tail = Path.GetFileName(file)[prefix.Length..];
            if (int.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                found.Add((n, file));
            }
        }

        found.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    private static void Prune(List<(int Number, string Path)> older, int keep)
    {
        for (int i = 0; i < older.Count - keep; i++)
        {
            try
            {
                File.Delete(older[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Kept for now; the next set-aside tries again.
            }
        }
    }
}
