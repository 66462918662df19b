using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Launch;

namespace ZorlunLaunch.Tests.Net;

public sealed class ServerSettingsTests : IDisposable
{
    private readonly LaunchScope _scope = new();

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
        Assert.Equal(20, settings.AccessToken.Length);
        Assert.Equal(TimeSpan.FromSeconds(10), settings.RequestTimeout);
        Assert.DoesNotContain(settings.AccessToken, settings.ToString());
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

        var settings = file.WithEnvironment(name => name == variable ? value : null);

        Assert.Equal(file.Normalized(), settings);
        Assert.Contains(_scope.Errors, e => e.StartsWith(variable, StringComparison.Ordinal));
        Assert.DoesNotContain(_scope.Errors, e => e.Contains("file-token", StringComparison.Ordinal));
    }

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
