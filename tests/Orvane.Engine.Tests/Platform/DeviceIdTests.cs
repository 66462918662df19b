/*
 * Checks that DeviceId makes a 32-digit lowercase hex id on first use, keeps it in a file of the
 * data folder and reads it back later. Each test gets its own TempDataFolder, which also collects
 * the logged errors. The cases cover a restart, a change of folder, a damaged file and a write
 * that is refused.
 */
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class DeviceIdTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Is_made_once_and_kept_across_restarts_and_cleared_preferences()
    {
        string id = DeviceId.Value;
        Assert.Matches("^[0-9a-f]{32}$", id);

        Preferences.DeleteAll();
        // Reload drops the id held in memory, so the next read has to come from the file.
        DeviceId.Reload();

        Assert.Equal(id, DeviceId.Value);
        Assert.Equal(id, File.ReadAllText(_folder.File(DeviceId.FileName)));
    }

    [Fact]
    public void Another_data_folder_has_its_own_id()
    {
        string first = DeviceId.Value;
        DataFolder.Configure(Path.Combine(_folder.Dir, "other"));

        // There is no Reload before this read: the change of folder alone must lead to a new id.
        Assert.NotEqual(first, DeviceId.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    [InlineData("0123456789abcdef0123456789abcdeZ")]
    public void A_damaged_id_file_is_set_aside_and_replaced(string content)
    {
        string path = _folder.File(DeviceId.FileName);
        File.WriteAllText(path, content);

        string id = DeviceId.Value;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
        Assert.Contains(path, Assert.Single(_folder.Errors));
    }

    [Fact]
    public void A_disk_that_refuses_the_new_id_does_not_stop_the_game()
    {
        string path = _folder.File(DeviceId.FileName);
        AtomicFile.Protect(path);

        string id = DeviceId.Value;

        Assert.Equal(32, id.Length);
        // The second read returns the same unsaved id and logs nothing more, since a single error
        // is expected below.
        Assert.Equal(id, DeviceId.Value);
        Assert.False(File.Exists(path));
        Assert.Contains("could not be written", Assert.Single(_folder.Errors));
    }
}
