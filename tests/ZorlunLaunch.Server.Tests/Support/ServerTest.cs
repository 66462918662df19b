namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>A test with its own server on a fresh SQLite database, a hand-moved clock and a game client.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    private TestDatabase? _database;

    protected ManualTime Time { get; } = new(ManualTime.Friday);

    protected ServerFactory Server { get; private set; } = null!;

    protected GameClient Client { get; private set; } = null!;

    protected virtual string Engine => TestDatabase.Sqlite;

    protected virtual GameServerOptions Adjust(GameServerOptions options) => options;

    public async Task InitializeAsync()
    {
        _database = await TestDatabase.CreateAsync(Engine);
        Server = new ServerFactory(Adjust(_database.Options(Time)));
        Client = Server.Game();
    }

    public async Task DisposeAsync()
    {
        Client?.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }

        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    protected Task<MintedCharacter> MintAsync(string id, string name) => Server.Admin.MintAsync(name, id);

    /// <summary>Plays a whole flight: start, wait out its windows, end with every touch at <paramref name="quality"/>.</summary>
    protected async Task<Answer> PlayAsync(string id, float quality = 1f, string landingAngle = "1.0", string device = "device-1")
    {
        var game = await Client.StartAsync(id, device);
        Time.Advance(TimeSpan.FromSeconds(game.LastEnd + 1));
        return await Client.EndAsync(game.Id, GameClient.Taps(game.Targets, [.. game.Targets.Select(_ => quality)]), landingAngle);
    }
}
