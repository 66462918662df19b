namespace Orvane.Engine.Platform;

/// <summary>
/// Sets aside a file that cannot be read: it is renamed to "name.corrupt-N" (the first free N from 1)
/// so that nothing is overwritten and the player's data can still be looked at or recovered.
/// </summary>
public static class FileQuarantine
{
    public const string Suffix = ".corrupt-";

    /// <summary>Renames the file and returns its new path.</summary>
    public static string SetAside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        for (int n = 1; ; n++)
        {
            string candidate = path + Suffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken between the check and the move; try the next number.
            }
        }
    }
}
