using System.Security.Cryptography;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Server.Games;

/// <summary>
/// The server draws targets from the operating system's cryptographic source, so no client can predict
/// them. The bytes are fetched a block at a time per thread (one call to the source for many draws) and
/// every number is drawn without bias by rejection, like <see cref="RandomNumberGenerator.GetInt32(int, int)"/>.
/// </summary>
public sealed class CryptoTapRandom : ITapRandom
{
    public static readonly CryptoTapRandom Instance = new();

    private const int BlockBytes = 512;

    [ThreadStatic]
    private static byte[]? t_block;

    [ThreadStatic]
    private static int t_used;

    // The same grid as the game's source: 2^24 + 1 steps over [0, 1], both ends included.
    public float Value => (float)(Below(16_777_217) / 16_777_216.0);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)Below((uint)(maxExclusive - minInclusive));

    /// <summary>A uniform number in [0, <paramref name="bound"/>).</summary>
    internal static uint Below(uint bound)
    {
        // Draws at or above the largest multiple of the bound would favour the small remainders.
        var limit = uint.MaxValue - (uint.MaxValue % bound + 1) % bound;
        while (true)
        {
            var draw = NextUInt32();
            if (draw <= limit)
            {
                return draw % bound;
            }
        }
    }

    private static uint NextUInt32()
    {
        var block = t_block ??= new byte[BlockBytes];
        if (t_used == 0 || t_used + 4 > BlockBytes)
        {
            RandomNumberGenerator.Fill(block);
            t_used = 0;
        }

        var value = BitConverter.ToUInt32(block, t_used);

        // A byte handed out is never handed out again.
        block.AsSpan(t_used, 4).Clear();
        t_used += 4;
        return value;
    }
}
