namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>Where the repository and the built server are, found from the test's own folder.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>The server built beside the tests (the project reference copies it here).</summary>
    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "ZorlunLaunch.Server.dll");

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "ZorlunLaunch.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("ZorlunLaunch.sln not found above " + AppContext.BaseDirectory);
    }
}
