using System.Security.Cryptography;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Server.Games;

/// <summary>The server draws targets from the operating system's cryptographic source, so no client can predict them.</summary>
public sealed class CryptoTapRandom : ITapRandom
{
    public static readonly CryptoTapRandom Instance = new();

    // The same grid as the game's source: 2^24 + 1 steps over [0, 1], both ends included.
    public float Value => (float)(RandomNumberGenerator.GetInt32(0, 16_777_217) / 16_777_216.0);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : RandomNumberGenerator.GetInt32(minInclusive, maxExclusive);
}
