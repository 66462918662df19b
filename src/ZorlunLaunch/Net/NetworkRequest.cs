using System.Runtime.CompilerServices;

namespace ZorlunLaunch.Net;

/// <summary>
/// A request to the game server (or, when <see cref="Request"/> begins with "http", to a complete
/// address) whose answer is read into <typeparamref name="T"/>. Concrete requests fill the path and
/// the form arguments in their constructors.
/// </summary>
public class NetworkRequest<T> where T : NetworkResponse
{
    private readonly OrderedDictionary<string, object> _args = new(StringComparer.Ordinal);

    public NetworkRequest(string request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Request = request;
    }

    /// <summary>Path relative to the game server, or a complete address beginning with "http".</summary>
    public string Request { get; }

    /// <summary>Form arguments, enumerated in the order they were added.</summary>
    public IReadOnlyDictionary<string, object> Args => _args;

    /// <summary>POST unless the request asks for a plain GET.</summary>
    public NetworkRequestType RequestType { get; set; } = NetworkRequestType.POST;

    /// <summary>
    /// Whether the server may receive this request twice with the same effect as once; such requests
    /// (and every GET) are tried again after a failed connection or a time-out.
    /// </summary>
    public bool Idempotent { get; protected init; }

    /// <summary>Tried again after a failed connection or time-out.</summary>
    public bool IsRetried => Idempotent || RequestType == NetworkRequestType.GET;

    /// <summary>Adds one form argument and returns this request so that calls chain.</summary>
    /// <exception cref="ArgumentException">The name is empty or was already added.</exception>
    public NetworkRequest<T> AddArg(string name, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!_args.TryAdd(name, value))
        {
            throw new ArgumentException(
                $"Argument \"{name}\" was already added to request \"{Request}\".", nameof(name));
        }

        return this;
    }

    /// <summary>
    /// An id as one path segment, percent-encoded, so that an id holding "/", "?", "%" or blanks can never
    /// reach another path or add a query. A segment of dots alone ("." or "..") would climb the path, so
    /// its dots are encoded too.
    /// </summary>
    protected static string PathSegment(string value, [CallerArgumentExpression(nameof(value))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (value is "." or "..")
        {
            return value.Replace(".", "%2E", StringComparison.Ordinal);
        }

        return Uri.EscapeDataString(value);
    }

    public override string ToString() => $"{RequestType} {Request}";
}
