namespace ZorlunLaunch.Server;

/// <summary>How an embedded or command-line server runs: where it listens, where it keeps its data.</summary>
public sealed record GameServerOptions
{
    /// <summary>Listen address; "http://127.0.0.1:0" takes a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:8000";

    /// <summary>Folder of the embedded SQLite file; the XDG data home's ZorlunLaunch/server when null.</summary>
    public string? DataDir { get; init; }

    /// <summary>PostgreSQL connection string; the embedded SQLite file when null.</summary>
    public string? Database { get; init; }

    /// <summary>Redis as HOST:PORT for the weekly ranking; an in-process index when null.</summary>
    public string? Redis { get; init; }

    /// <summary>Create the demo roster on a new database.</summary>
    public bool Demo { get; init; } = true;

    /// <summary>Game starts a character may make per UTC day.</summary>
    public int LaunchesPerDay { get; init; } = 10;

    /// <summary>The server's clock; the system clock when null. Tests move it across day and week restarts.</summary>
    public TimeProvider? Time { get; init; }

    /// <summary>Log one line per request (method, path, status, milliseconds).</summary>
    public bool LogRequests { get; init; } = true;

    /// <summary>Requests one device (or character, or address) may make per minute; 0 turns the limit off.</summary>
    public int RequestsPerMinute { get; init; } = 600;

    /// <summary>Application versions accepted in "App-Version".</summary>
    public IReadOnlyList<string> AcceptedVersions { get; init; } = ["android/1"];
}
