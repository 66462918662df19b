/*
 * Wraps the profile under "user" for answers that carry nothing else.
 */
using System.Text.Json.Serialization;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Server.Contracts;

public sealed record ProfileResponse([property: JsonPropertyName("user")] UserProfile User);
