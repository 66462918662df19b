using Orvane.Engine.Platform;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.Tests.Art;

/// <summary>
/// Writes the art out as PNG sheets to look at, into the folder named by ZORLUN_CONTACT_SHEETS (skipped
/// without it: painting and encoding the sheets takes seconds and is for the artist's eye), and checks
/// that each sheet reads back as a picture with art on it.
/// </summary>
public class ContactSheetTests
{
    public const string FolderVariable = "ZORLUN_CONTACT_SHEETS";

    private static readonly string[] Sheets = ["characters", "rockets", "scenery", "launch-site", "flight", "ui", "landing"];

    [SkippableFact]
    public void Sheets_are_written_for_every_part_of_the_art()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        Skip.If(string.IsNullOrWhiteSpace(folder), $"{FolderVariable} is unset; set it to a folder to write the contact sheets into.");

        var paths = ContactSheets.WriteAll(GameArt.Shared, folder!);

        Assert.Equal(Sheets.Select(s => Path.Combine(folder!, s + ".png")), paths);
        foreach (var path in paths)
        {
            var (rgba, width, height) = StbImageDecoder.Shared.DecodeRgba(File.ReadAllBytes(path), path);
            Assert.True(width >= 512 && height >= 512, $"{path} is only {width}x{height}");

            // The backdrop is one flat colour: at least a tenth of the sheet is something drawn on it.
            uint backdrop = BitConverter.ToUInt32(rgba, 0);
            int drawn = 0;
            for (int i = 0; i < rgba.Length; i += 4)
            {
                drawn += BitConverter.ToUInt32(rgba, i) != backdrop ? 1 : 0;
            }

            Assert.True(drawn >= width * height / 10, $"{path} is nearly empty ({drawn} of {width * height} pixels drawn)");
        }
    }
}
