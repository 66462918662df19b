using System.Buffers;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace ZorlunLaunch.Server.Http;

/// <summary>
/// Caps request bodies at 64 KB whatever the transport: the body is read into memory up to the cap and a
/// longer one is refused with 413 before any route sees it.
/// </summary>
public sealed class BodyLimit(RequestDelegate next)
{
    public const int MaxBytes = 64 * 1024;

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength > MaxBytes)
        {
            await ApiResults.WriteErrorAsync(context, StatusCodes.Status413PayloadTooLarge, ErrorTexts.BodyTooLarge);
            return;
        }

        if (request.ContentLength == 0 || HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method))
        {
            await next(context);
            return;
        }

        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = MaxBytes + 1;
        }

        // The body goes into a pooled buffer (a game end's form is a few hundred bytes), given back once
        // the request is done with it.
        var buffer = ArrayPool<byte>.Shared.Rent(request.ContentLength is > 0 and <= MaxBytes ? (int)request.ContentLength.Value : 4096);
        var length = 0;
        try
        {
            try
            {
                int read;
                while ((read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
                {
                    length += read;
                    if (length > MaxBytes)
                    {
                        await ApiResults.WriteErrorAsync(context, StatusCodes.Status413PayloadTooLarge, ErrorTexts.BodyTooLarge);
                        return;
                    }

                    if (length == buffer.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, MaxBytes + 1));
                        buffer.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                }
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                await ApiResults.WriteErrorAsync(context, StatusCodes.Status413PayloadTooLarge, ErrorTexts.BodyTooLarge);
                return;
            }

            request.Body = new MemoryStream(buffer, 0, length, writable: false, publiclyVisible: true);
            request.ContentLength = length;
            await next(context);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
