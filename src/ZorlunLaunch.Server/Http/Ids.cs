/*
 * Checks the length and alphabet of ids, with one shared test behind a separate limit for each
 * kind of id.
 */
using System.Buffers;

namespace ZorlunLaunch.Server.Http;

/// <summary>What a path segment may hold: ids are 1–47 (devices 1–64, games 1–64) characters of [A-Za-z0-9_-].</summary>
public static class Ids
{
    public const int MaxCharacterId = 47;
    public const int MaxDeviceId = 64;
    public const int MaxGameId = 64;

    private static readonly SearchValues<char> Allowed =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-");

    public static bool IsCharacterId(string? text) => Fits(text, MaxCharacterId);

    public static bool IsDeviceId(string? text) => Fits(text, MaxDeviceId);

    public static bool IsGameId(string? text) => Fits(text, MaxGameId);

    /// <summary>
    /// Null and empty text fail the pattern, and length is tested before the characters are
    /// scanned. A 48-character id fails as a character id but passes as a device id.
    /// </summary>
    private static bool Fits(string? text, int max) =>
        text is { Length: > 0 } && text.Length <= max && !text.AsSpan().ContainsAnyExcept(Allowed);
}
