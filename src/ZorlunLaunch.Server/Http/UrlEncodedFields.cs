using System.Buffers;
using System.Text.Unicode;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// Picks named fields out of an application/x-www-form-urlencoded body held in memory, decoding their
/// values into one pooled buffer, without the framework's form collection. Only plainly written bodies
/// are read here (every pair has its "=", keys unencoded, every escape well formed, values valid UTF-8,
/// few pairs); for anything else <see cref="TryRead"/> answers false and the caller reads the form the
/// framework's way, so an odd body is treated exactly as before.
/// </summary>
public ref struct UrlEncodedFields
{
    /// <summary>More pairs than a game end ever sends: such a body goes the framework's way.</summary>
    public const int MaxPairs = 16;

    private byte[]? _decoded;

    public int Length;

    /// <summary>How often each wanted key was given (0, 1, or more).</summary>
    public int CountA, CountB;

    private int _startA, _lengthA, _startB, _lengthB;

    public readonly ReadOnlySpan<byte> A => _decoded.AsSpan(_startA, _lengthA);

    public readonly ReadOnlySpan<byte> B => _decoded.AsSpan(_startB, _lengthB);

    /// <summary>Finds keys <paramref name="keyA"/> and <paramref name="keyB"/>; false when the body is not plainly written.</summary>
    public bool TryRead(ReadOnlySpan<byte> body, ReadOnlySpan<byte> keyA, ReadOnlySpan<byte> keyB)
    {
        if (body.EndsWith("&"u8))
        {
            return false;
        }

        _decoded ??= ArrayPool<byte>.Shared.Rent(Math.Max(body.Length, 16));
        var pairs = 0;
        var rest = body;
        while (!rest.IsEmpty)
        {
            var end = rest.IndexOf((byte)'&');
            var pair = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            var equals = pair.IndexOf((byte)'=');
            if (++pairs > MaxPairs || equals <= 0)
            {
                return false;
            }

            var key = pair[..equals];
            if (key.IndexOfAny((byte)'%', (byte)'+') >= 0)
            {
                return false;
            }

            var isA = key.SequenceEqual(keyA);
            if (!isA && !key.SequenceEqual(keyB))
            {
                continue;
            }

            var start = Length;
            if (!TryDecode(pair[(equals + 1)..]))
            {
                return false;
            }

            if (isA)
            {
                (CountA, _startA, _lengthA) = (CountA + 1, start, Length - start);
            }
            else
            {
                (CountB, _startB, _lengthB) = (CountB + 1, start, Length - start);
            }
        }

        return true;
    }

    private bool TryDecode(ReadOnlySpan<byte> value)
    {
        var start = Length;
        var output = _decoded!;
        for (var i = 0; i < value.Length; i++)
        {
            var b = value[i];
            if (b == (byte)'+')
            {
                b = (byte)' ';
            }
            else if (b == (byte)'%')
            {
                if (i + 2 >= value.Length)
                {
                    return false;
                }

                var high = HexValue(value[i + 1]);
                var low = HexValue(value[i + 2]);
                if (high < 0 || low < 0)
                {
                    return false;
                }

                b = (byte)((high << 4) | low);
                i += 2;
            }

            output[Length++] = b;
        }

        return Utf8.IsValid(output.AsSpan(start, Length - start));
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    /// <summary>Gives the decoding buffer back to the pool.</summary>
    public void Dispose()
    {
        if (_decoded is not null)
        {
            ArrayPool<byte>.Shared.Return(_decoded);
            _decoded = null;
        }
    }
}
