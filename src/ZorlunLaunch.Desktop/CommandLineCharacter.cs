using ZorlunLaunch.Identity;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// The character named on the command line (--code, --scan-image): checked before the game starts
/// (a code must decode, a picture must exist), then handed to the scanner screen, which takes it
/// through its paste or camera path. A failure there ends the run with <see cref="FailedExitCode"/>.
/// </summary>
public static class CommandLineCharacter
{
    /// <summary>The exit code of a run whose command-line character could not be read.</summary>
    public const int FailedExitCode = 3;

    /// <summary>Why the given code or picture cannot name a character, or null when it may.</summary>
    public static string? Check(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Code is { } code)
        {
            try
            {
                _ = QRDecoder.Decode(code.Trim());
            }
            catch (SettingsException e)
            {
                return $"{DesktopOptions.CodeOption}: the code settings cannot be read: {e.Message}";
            }
            catch (Exception e)
            {
                return $"{DesktopOptions.CodeOption}: the code does not decode: {e.Message}";
            }
        }

        if (options.ScanImage is { } picture && !File.Exists(picture))
        {
            return $"{DesktopOptions.ScanImageOption}: the picture '{picture}' does not exist.";
        }

        return null;
    }

    /// <summary>Hands the code or picture to the game for its scanner screen.</summary>
    public static void Install(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        CommandLineIdentity.Configure(options.Code?.Trim(), options.ScanImage is { } picture ? Path.GetFullPath(picture) : null);
    }

    /// <summary>The line the run ends with when the scanner refused the command line's character, or null.</summary>
    public static string? FailureLine()
    {
        if (CommandLineIdentity.Failure is not { } failure)
        {
            return null;
        }

        string option = CommandLineIdentity.Code != null ? DesktopOptions.CodeOption : DesktopOptions.ScanImageOption;
        string reason = failure.Split('\n', 2)[0].Trim();
        return $"{option}: {UIQRCodeScanner.DecodeFailedText}: {reason}";
    }
}
