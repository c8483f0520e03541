using System.Buffers;
using Microsoft.AspNetCore.Http.Features;

namespace CocoaWorks.Server;

/// <summary>Reads a request body up to a limit, whatever the host's own limits are.</summary>
public static class RequestBody
{
    public enum Outcome { Read, TooLarge, Broken }

    private const int FirstBuffer = 16 * 1024;

    /// <summary>
    /// The body read once into a pooled buffer (no copy after it): dispose the answer when done with
    /// <see cref="Body.Memory"/>, and keep nothing that points into it.
    /// </summary>
    public static async Task<(Outcome Outcome, Body Body)> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        if (request.ContentLength > limit) return (Outcome.TooLarge, Body.Empty);
        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = limit;

        // One byte beyond the stated length, so the read that finds the end needs no larger buffer.
        var first = request.ContentLength is >= 0 and var length ? (int)length + 1 : FirstBuffer;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(first, limit + 1));
        var filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled > limit) return Refuse(Outcome.TooLarge);
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(limit + 1, buffer.Length * 2));
                    buffer.AsSpan(0, filled).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(filled), ct);
                if (read == 0) break;
                filled += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Refuse(Outcome.TooLarge);
        }
        catch (BadHttpRequestException)
        {
            return Refuse(Outcome.Broken);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
        if (filled > limit) return Refuse(Outcome.TooLarge);
        return (Outcome.Read, new Body(buffer, filled));

        (Outcome, Body) Refuse(Outcome outcome)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return (outcome, Body.Empty);
        }
    }

    /// <summary>A body's bytes in a buffer borrowed from the shared pool until disposed.</summary>
    public sealed class Body : IDisposable
    {
        internal static readonly Body Empty = new(null, 0);
        private byte[]? _buffer;
        private readonly int _length;

        internal Body(byte[]? buffer, int length)
        {
            _buffer = buffer;
            _length = length;
        }

        public ReadOnlyMemory<byte> Memory => _buffer is null ? ReadOnlyMemory<byte>.Empty : _buffer.AsMemory(0, _length);

        public int Length => _buffer is null ? 0 : _length;

        public void Dispose()
        {
            var buffer = Interlocked.Exchange(ref _buffer, null);
            if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
