/*
 * Checks how DataFolder settles on its folder. The table test hands every candidate to Resolve as
 * an argument and compares the winner, while the second test sets a folder through Configure and
 * reads it back through Path. Configure changes static state, so that test has to undo its choice
 * before it ends.
 */
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// An empty or blank candidate counts as not given, and a relative xdg value is skipped. The
    /// appData value beats xdg but not env. The ZorlunLaunch folder is added below xdg, appData and
    /// home, while cmd and env are used exactly as given.
    /// </summary>
    [Theory]
    [InlineData("/cmd", "/env", "/xdg", null, "/cmd")]
    [InlineData(null, "/env", "/xdg", null, "/env")]
    [InlineData("", "/env", "/xdg", null, "/env")]
    [InlineData(null, null, "/xdg", null, "/xdg/ZorlunLaunch")]
    [InlineData(null, "  ", "/xdg", null, "/xdg/ZorlunLaunch")]
    [InlineData(null, null, null, null, "/home/pilot/.local/share/ZorlunLaunch")]
    [InlineData(null, null, "relative/xdg", null, "/home/pilot/.local/share/ZorlunLaunch")]
    [InlineData(null, null, "/xdg", "/appdata", "/appdata/ZorlunLaunch")]
    [InlineData(null, "/env", null, "/appdata", "/env")]
    public void Resolve_follows_the_priority_order(string? cmd, string? env, string? xdg, string? appData, string expected)
    {
        Assert.Equal(Rooted(expected), DataFolder.Resolve(Rooted(cmd), Rooted(env), Rooted(xdg), Rooted("/home/pilot"), Rooted(appData)));
    }

    // The table's paths are written Unix-style; a leading slash stands for a rooted folder of this machine.
    private static readonly string Root = System.IO.Path.GetPathRoot(System.IO.Path.GetFullPath(System.IO.Path.GetTempPath()))!;

    /// <summary>
    /// With a root of C:\ the value /xdg/a becomes C:\xdg\a, and on Unix it stays as it is. Null,
    /// blank and relative values pass through unchanged, because they are cases under test.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(path))]
    private static string? Rooted(string? path) =>
        path is null || !path.StartsWith('/')
            ? path
            : System.IO.Path.Combine(Root, path[1..].Replace('/', System.IO.Path.DirectorySeparatorChar));

    [Fact]
    public void Path_creates_the_configured_folder_and_follows_a_new_choice()
    {
        string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvane-df-" + Guid.NewGuid().ToString("N"));
        try
        {
            DataFolder.Configure(System.IO.Path.Combine(root, "a", "b"));
            Assert.Equal(System.IO.Path.Combine(root, "a", "b"), DataFolder.Path);
            Assert.True(Directory.Exists(DataFolder.Path));

            DataFolder.Configure(System.IO.Path.Combine(root, "c"));
            Assert.Equal(System.IO.Path.Combine(root, "c"), DataFolder.Path);
        }
        finally
        {
            // The choice is cleared first, so later code does not go on using a folder that is
            // about to be deleted.
            DataFolder.Configure(null);
            Directory.Delete(root, recursive: true);
        }
    }
}
