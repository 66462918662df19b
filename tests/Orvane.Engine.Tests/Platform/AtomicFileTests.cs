using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Writes_a_new_file_in_missing_folders_without_leftovers()
    {
        string path = Path.Combine(_folder.Dir, "x", "y", "data.txt");

        AtomicFile.WriteAllText(path, "first");

        Assert.Equal("first", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
        Assert.False(File.Exists(AtomicFile.BackupPath(path)));
    }

    [Fact]
    public void Replacing_keeps_the_previous_content_as_backup()
    {
        string path = _folder.File("data.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3, 4, 5]);

        AtomicFile.WriteAllBytes(path, [9]);

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, File.ReadAllBytes(AtomicFile.BackupPath(path)));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_write_failing_halfway_leaves_the_old_file_intact()
    {
        string path = _folder.File("save.sav");
        AtomicFile.WriteAllText(path, "last good");

        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, 0, static (stream, _) =>
        {
            stream.Write("half a rec"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("last good", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void A_folder_at_the_temporary_or_backup_name_does_not_block_the_save(string suffix)
    {
        string path = _folder.File("prefs.json");
        AtomicFile.WriteAllText(path, "first");
        Directory.CreateDirectory(path + suffix);

        AtomicFile.WriteAllText(path, "second");
        AtomicFile.WriteAllText(path, "third");

        Assert.Equal("third", File.ReadAllText(path));
        Assert.True(Directory.Exists(path + suffix));
        Assert.Equal(suffix == ".bak" ? 1 : 0, _folder.Errors.Count);
    }

    [Fact]
    public void Every_write_uses_its_own_temporary_file_and_leaves_none_behind()
    {
        string path = _folder.File("save.sav");
        var seen = new HashSet<string>();
        for (int i = 0; i < 3; i++)
        {
            AtomicFile.Write(path, seen, static (stream, names) => names.Add(((FileStream)stream).Name));
        }

        Assert.Equal(3, seen.Count);
        Assert.Equal(["save.sav", "save.sav.bak"], Directory.GetFiles(_folder.Dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_distrusted_file_is_replaced_without_becoming_the_backup()
    {
        string path = _folder.File("prefs.json");
        AtomicFile.WriteAllText(path, "good");
        AtomicFile.WriteAllText(path, "good too");
        File.WriteAllText(path, "garbage");

        AtomicFile.DistrustCurrent(path);
        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("good", File.ReadAllText(AtomicFile.BackupPath(path)));
        AtomicFile.WriteAllText(path, "newer");
        Assert.Equal("new", File.ReadAllText(AtomicFile.BackupPath(path)));
    }

    [Fact]
    public void Only_the_newest_set_aside_copies_are_kept()
    {
        string path = _folder.File("events.jsonl");
        for (int i = 1; i <= 6; i++)
        {
            File.WriteAllText(path, "copy " + i);
            Assert.Equal(path + ".corrupt-" + i, FileQuarantine.SetAside(path));
        }

        Assert.Equal(
            ["events.jsonl.corrupt-4", "events.jsonl.corrupt-5", "events.jsonl.corrupt-6"],
            Directory.GetFiles(_folder.Dir).Select(Path.GetFileName).Order());
        Assert.Equal("copy 6", File.ReadAllText(path + ".corrupt-6"));
    }

    [Fact]
    public void SetAside_renames_to_the_first_free_number_and_never_overwrites()
    {
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, "one");
        Assert.Equal(path + ".corrupt-1", FileQuarantine.SetAside(path));

        File.WriteAllText(path, "two");
        Assert.Equal(path + ".corrupt-2", FileQuarantine.SetAside(path));

        Assert.False(File.Exists(path));
        Assert.Equal("one", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal("two", File.ReadAllText(path + ".corrupt-2"));
    }
}
