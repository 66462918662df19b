using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

/// <summary>Every failure: {"error": text}.</summary>
public sealed record ErrorBody([property: JsonPropertyName("error")] string Error);
