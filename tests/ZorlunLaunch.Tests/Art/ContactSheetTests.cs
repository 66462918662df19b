using ZorlunLaunch.Art;

namespace ZorlunLaunch.Tests.Art;

/// <summary>Writes the art out as PNG sheets to look at (in the temp folder, under zorlun-art).</summary>
public class ContactSheetTests
{
    [Fact]
    public void Sheets_are_written_for_every_part_of_the_art()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorlun-art");
        var paths = ContactSheets.WriteAll(GameArt.Shared, folder);

        Assert.Equal(7, paths.Count);
        foreach (var path in paths)
        {
            Assert.True(new FileInfo(path).Length > 10_000, $"{path} is suspiciously small");
        }
    }
}
