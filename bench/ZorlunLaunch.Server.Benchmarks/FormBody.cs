using System.Net;
using System.Net.Http.Headers;

namespace ZorlunLaunch.Server.Benchmarks;

/// <summary>
/// A form body whose bytes are written once, ahead of the requests that send it: the client encodes
/// nothing per request, on the bare side and the game side alike, so what the load measures is the servers.
/// </summary>
public sealed class FormBody : HttpContent
{
    private static readonly MediaTypeHeaderValue FormType = new("application/x-www-form-urlencoded");

    /// <summary>No fields: what every request but a game's end sends.</summary>
    public static readonly byte[] Empty = [];

    private readonly byte[] _bytes;

    public FormBody(byte[] bytes)
    {
        _bytes = bytes;
        Headers.ContentType = FormType;
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        stream.WriteAsync(_bytes).AsTask();

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken) =>
        stream.WriteAsync(_bytes, cancellationToken).AsTask();

    protected override void SerializeToStream(Stream stream, TransportContext? context, CancellationToken cancellationToken) =>
        stream.Write(_bytes);

    protected override bool TryComputeLength(out long length)
    {
        length = _bytes.Length;
        return true;
    }
}
