using System.Security.Cryptography;
using System.Text;

namespace CocoaWorks.Server;

/// <summary>Login tokens and install codes: tokens are crypto-random, and both are only ever stored as SHA-256 hashes.</summary>
public static class Tokens
{
    public const int TokenBytes = 32;

    /// <summary>Longest token text we bother hashing; anything longer cannot be ours.</summary>
    public const int MaxTokenLength = 128;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));

    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The install code is what lets a guest back in, so the database does not keep it readable.</summary>
    public static byte[] HashCode(string code) => SHA256.HashData(Encoding.UTF8.GetBytes("code:" + code));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
