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

        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > MaxBytes)
                {
                    await ApiResults.WriteErrorAsync(context, StatusCodes.Status413PayloadTooLarge, ErrorTexts.BodyTooLarge);
                    return;
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await ApiResults.WriteErrorAsync(context, StatusCodes.Status413PayloadTooLarge, ErrorTexts.BodyTooLarge);
            return;
        }

        buffer.Position = 0;
        request.Body = buffer;
        request.ContentLength = buffer.Length;
        await next(context);
    }
}
