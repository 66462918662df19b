using System.Net;
using System.Text.Json;

namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>One answer of the server: its status and body, with the members the tests read.</summary>
public sealed record Answer(HttpStatusCode Status, string Body)
{
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    public string? Error => Json.TryGetProperty("error", out var e) ? e.GetString() : null;

    public JsonElement User => Json.GetProperty("user");

    public int Int(string member) => Json.GetProperty(member).GetInt32();
}
