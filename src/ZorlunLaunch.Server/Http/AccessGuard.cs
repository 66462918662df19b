using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using ZorlunLaunch.Server.Hosting;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// The gate in front of the game's routes: an accepted "App-Version" (else exactly the text the game
/// turns into its update prompt) and the access token, compared in constant time.
/// </summary>
public sealed class AccessGuard(RequestDelegate next, ServerSettings settings)
{
    private readonly HashSet<string> _versions = new(settings.Options.AcceptedVersions, StringComparer.Ordinal);
    private readonly byte[] _token = settings.AccessToken;

    public Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<RequiresAccessToken>() is null)
        {
            return next(context);
        }

        var version = context.Request.Headers["App-Version"];
        if (version.Count != 1 || !_versions.Contains(version[0] ?? ""))
        {
            return ApiResults.WriteErrorAsync(context, StatusCodes.Status400BadRequest, ErrorTexts.InvalidVersion);
        }

        var token = context.Request.Headers["x-access-token"];
        if (token.Count != 1 || !TokenMatches(token[0]))
        {
            return ApiResults.WriteErrorAsync(context, StatusCodes.Status401Unauthorized, ErrorTexts.InvalidToken);
        }

        return next(context);
    }

    private bool TokenMatches(string? offered)
    {
        if (string.IsNullOrEmpty(offered) || offered.Length > 1024)
        {
            return false;
        }

        Span<byte> bytes = stackalloc byte[1024 * 3];
        return Matches(bytes[..Encoding.UTF8.GetBytes(offered, bytes)], _token);
    }

    /// <summary>
    /// Whether the two are equal, in a time that depends on the expected token's length alone: an offered
    /// token of another length is still compared, as the expected one against itself, so neither how much
    /// of it matches nor its length shows (hashing the offered token for that cost a SHA-256 per request).
    /// </summary>
    internal static bool Matches(ReadOnlySpan<byte> offered, ReadOnlySpan<byte> expected)
    {
        var sameLength = offered.Length == expected.Length;
        var equal = CryptographicOperations.FixedTimeEquals(sameLength ? offered : expected, expected);
        return sameLength & equal;
    }
}
