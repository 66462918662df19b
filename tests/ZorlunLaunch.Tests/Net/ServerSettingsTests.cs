/*
 * Checks how the server settings are put together from a settings file, environment overrides and
 * a host that may still be choosing its port. Most cases build their own settings through Load,
 * Parse or WithEnvironment; the one about the waiting host goes through the static
 * ServerSettings.Current, which is why the class resets that state before and after each case. Bad
 * input is handled in two ways: a bad override is reported to the scope's error list and the file
 * value stays, while a bad field in the file throws.
 */
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Launch;

namespace ZorlunLaunch.Tests.Net;

public sealed class ServerSettingsTests : IDisposable
{
    private readonly LaunchScope _scope = new();

    // Each case reads the settings from the file and environment, whatever an earlier test left in place.
    public ServerSettingsTests() => ServerSettings.ResetForTests();

    /// <summary>
    /// The reset is repeated here because a case may leave its own value in the static settings,
    /// such as the one holding "host-token", and a test in another class would then read it.
    /// </summary>
    public void Dispose()
    {
        _scope.Dispose();
        ServerSettings.ResetForTests();
    }

    [Fact]
    public void The_shipped_file_names_the_local_development_server_and_its_token()
    {
        var settings = SettingsLoader.Load<ServerSettings>(ServerSettings.FileName).Normalized();

        Assert.Equal("http://127.0.0.1:8000", settings.ReleaseEndpoint);
        Assert.Equal("http://127.0.0.1:8000/mission/", settings.MissionEndpoint);
        // Checks only the length, so a mismatch does not print the token in the test output.
        Assert.Equal(20, settings.AccessToken.Length);
        Assert.Equal(TimeSpan.FromSeconds(10), settings.RequestTimeout);
        Assert.DoesNotContain(settings.AccessToken, settings.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_first_read_waits_for_a_host_still_choosing_the_server(bool hostFails)
    {
        // Holds the host task back until the test has seen the read waiting.
        var release = new ManualResetEventSlim();
        var choosing = Task.Run(() =>
        {
            release.Wait();
            if (hostFails)
            {
                throw new IOException("no port");
            }

            ServerSettings.Current = new ServerSettings { ReleaseEndpoint = "http://127.0.0.1:54321", AccessToken = "host-token" };
        });
        // Must come before the read starts, otherwise the read has no host to wait for and can
        // finish at once.
        ServerSettings.WaitForHost(choosing);

        var read = Task.Run(() => ServerSettings.Current);
        // Gives a read that does not wait the time to finish and be caught; a slow machine cannot
        // make the check fail wrongly.
        await Task.Delay(100);
        Assert.False(read.IsCompleted);
        release.Set();

        // A host that failed says so itself; the game then reads the file.
        string expected = hostFails ? SettingsLoader.Load<ServerSettings>(ServerSettings.FileName).Normalized().AccessToken : "host-token";
        ServerSettings seen = await read;
        Assert.Equal(expected, seen.AccessToken);
        // A later read returns the same instance, so the settings are settled once and not loaded
        // again.
        Assert.Same(seen, ServerSettings.Current);
    }

    [Fact]
    public void The_environment_overrides_the_file()
    {
        var environment = new Dictionary<string, string?>
        {
            [ServerSettings.ServerVariable] = "http://127.0.0.1:54321/",
            [ServerSettings.MissionServerVariable] = "http://127.0.0.1:54321/mission",
            [ServerSettings.AccessTokenVariable] = "another-token-000001",
        };

        // The lookup is passed in, so the real process environment stays untouched. One server
        // variable fills three endpoints and loses its trailing slash, while the mission address
        // gains one.
        var settings = new ServerSettings { AccessToken = "file-token" }.WithEnvironment(name => environment.GetValueOrDefault(name));

        Assert.Equal(("http://127.0.0.1:54321", "http://127.0.0.1:54321", "http://127.0.0.1:54321"), (settings.ReleaseEndpoint, settings.DebugEndpoint, settings.LocalEndpoint));
        Assert.Equal("http://127.0.0.1:54321/mission/", settings.MissionEndpoint);
        Assert.Equal("another-token-000001", settings.AccessToken);
        Assert.Empty(_scope.Errors);
    }

    [Theory]
    [InlineData(ServerSettings.ServerVariable, "not a url")]
    [InlineData(ServerSettings.ServerVariable, "ftp://host")]
    [InlineData(ServerSettings.MissionServerVariable, "host:80")]
    [InlineData(ServerSettings.AccessTokenVariable, "with blank")]
    public void A_bad_override_is_reported_and_the_file_value_kept(string variable, string value)
    {
        var file = new ServerSettings { AccessToken = "file-token" };

        // Null for the other variables means they are not set, so only the bad value is under
        // test.
        var settings = file.WithEnvironment(name => name == variable ? value : null);

        Assert.Equal(file.Normalized(), settings);
        Assert.Contains(_scope.Errors, e => e.StartsWith(variable, StringComparison.Ordinal));
        Assert.DoesNotContain(_scope.Errors, e => e.Contains("file-token", StringComparison.Ordinal));
    }

    /// <summary>
    /// In order: an address without a scheme, one with a query, a token with a blank, a timeout of
    /// zero, a negative timeout, and a field name the settings do not have.
    /// </summary>
    [Theory]
    [InlineData("""{"ReleaseEndpoint":"release.test"}""", "ReleaseEndpoint")]
    [InlineData("""{"MissionEndpoint":"http://m.test/?q=1"}""", "MissionEndpoint")]
    [InlineData("""{"AccessToken":"a b"}""", "AccessToken")]
    [InlineData("""{"RequestTimeoutSeconds":0}""", "RequestTimeoutSeconds")]
    [InlineData("""{"RequestTimeoutSeconds":-5}""", "RequestTimeoutSeconds")]
    [InlineData("""{"Endpoint":"http://x.test"}""", "Endpoint")]
    public void A_broken_file_is_refused_naming_the_field(string json, string field)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<ServerSettings>(json, ServerSettings.FileName));

        Assert.Contains(field, error.Message);
    }
}
