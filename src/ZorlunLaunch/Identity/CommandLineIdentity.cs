namespace ZorlunLaunch.Identity;

/// <summary>
/// A character given on the command line (<c>--code HEX</c> or <c>--scan-image FILE</c>). The scanner
/// screen takes it once, the first time it opens, through its own paste or camera path; when that
/// fails, <see cref="Failure"/> holds the reason and the host ends the run with it.
/// </summary>
public static class CommandLineIdentity
{
    private static bool _taken;

    public static string? Code { get; private set; }

    public static string? ScanImage { get; private set; }

    /// <summary>Why the command line's code or picture gave no character, or null.</summary>
    public static string? Failure { get; private set; }

    /// <summary>Whether a code or picture was given and the screen has not taken it yet.</summary>
    public static bool Pending => !_taken && (Code != null || ScanImage != null);

    /// <summary>Whether the screen is working on the command line's input (a failure then ends the run).</summary>
    public static bool InProgress { get; private set; }

    public static void Configure(string? code, string? scanImage)
    {
        Code = code;
        ScanImage = scanImage;
        _taken = false;
        Failure = null;
        InProgress = false;
        SetAsideId = null;
    }

    /// <summary>Hands the input to the screen once.</summary>
    internal static bool TryTake(out string? code, out string? scanImage)
    {
        code = Code;
        scanImage = ScanImage;
        if (!Pending)
        {
            return false;
        }

        _taken = true;
        InProgress = true;
        return true;
    }

    /// <summary>The stored character's id, put aside while the command line's input is tried; null when none was.</summary>
    public static string? SetAsideId { get; private set; }

    /// <summary>Keeps the stored id to give back should the input fail; once per run.</summary>
    internal static bool SetAside(string storedId)
    {
        if (SetAsideId != null)
        {
            return false;
        }

        SetAsideId = storedId;
        return true;
    }

    /// <summary>The screen's verdict on the input it took (only the first counts); on a failure, the id to store again, if one was set aside.</summary>
    internal static string? Finished(string? failure)
    {
        if (!InProgress)
        {
            return null;
        }

        InProgress = false;
        Failure = failure;
        return failure != null ? SetAsideId : null;
    }

    public static void ResetForTests() => Configure(null, null);
}
