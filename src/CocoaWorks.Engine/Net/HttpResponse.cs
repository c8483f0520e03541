using System.Text;

namespace CocoaWorks.Engine.Net;

/// <summary>
/// The outcome of an <see cref="HttpRequest"/>: the server's answer, or why there was none.
/// <see cref="isNetworkError"/>: no HTTP answer arrived (no connection, timeout, abort, a request
/// that could not be built). <see cref="isHttpError"/>: the server answered with a status of 400
/// or more; <see cref="text"/> then still holds its answer.
/// </summary>
public sealed class HttpResponse
{
    private static readonly IReadOnlyList<KeyValuePair<string, string>> NoHeaders = Array.Empty<KeyValuePair<string, string>>();

    internal HttpResponse(int responseCode, byte[] data, IReadOnlyList<KeyValuePair<string, string>> headers, string? error,
        bool isNetworkError, bool isHttpError)
    {
        this.responseCode = responseCode;
        this.data = data;
        this.headers = headers;
        this.error = error;
        this.isNetworkError = isNetworkError;
        this.isHttpError = isHttpError;
        text = DecodeUtf8(data);
    }

    internal static HttpResponse Failure(string error) => new(0, Array.Empty<byte>(), NoHeaders, error, true, false);

    /// <summary>The HTTP status code, 0 when no answer arrived.</summary>
    public int responseCode { get; }

    /// <summary>The answer's body as UTF-8 text; "" when there was none.</summary>
    public string text { get; }

    /// <summary>The answer's body as bytes.</summary>
    public byte[] data { get; }

    /// <summary>Response and content headers in the order the answer gave them; repeated values joined with ", ".</summary>
    public IReadOnlyList<KeyValuePair<string, string>> headers { get; }

    /// <summary>Why the request failed, or null when it succeeded.</summary>
    public string? error { get; }

    public bool isNetworkError { get; }

    public bool isHttpError { get; }

    /// <summary>True when an answer with a status below 400 arrived.</summary>
    public bool isSuccess => error == null;

    /// <summary>The first header of that name, compared without case, or null.</summary>
    public string? GetHeader(string name)
    {
        foreach (var h in headers)
        {
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        }
        return null;
    }

    private static string DecodeUtf8(byte[] data)
    {
        if (data.Length == 0) return string.Empty;
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
