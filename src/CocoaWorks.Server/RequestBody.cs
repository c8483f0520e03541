using Microsoft.AspNetCore.Http.Features;

namespace CocoaWorks.Server;

/// <summary>Reads a request body up to a limit, whatever the host's own limits are.</summary>
public static class RequestBody
{
    public enum Outcome { Read, TooLarge, Broken }

    public static async Task<(Outcome Outcome, byte[] Bytes)> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        if (request.ContentLength > limit) return (Outcome.TooLarge, []);
        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = limit;

        using var buffer = new MemoryStream(request.ContentLength is > 0 and var length ? (int)length : 4096);
        var chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await request.Body.ReadAsync(chunk, ct);
                if (read == 0) break;
                if (buffer.Length + read > limit) return (Outcome.TooLarge, []);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (Outcome.TooLarge, []);
        }
        catch (BadHttpRequestException)
        {
            return (Outcome.Broken, []);
        }
        return (Outcome.Read, buffer.ToArray());
    }
}
