/*
 * Carries a character's display data as four strings, with the Animation member sent as
 * "animation_url".
 */
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

public sealed record ZorlunProfile(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("image")] string Image,
    [property: JsonPropertyName("animation_url")] string Animation);
