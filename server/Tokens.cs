using System.Buffers.Text;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace Sunmarket.Server;

/// <summary>Bearer tokens: 32 random bytes in URL-safe base64; the server keeps only their SHA-256.</summary>
public static class Tokens
{
    public const int Bytes = 32;
    public static readonly int TextLength = Base64Url.GetEncodedLength(Bytes);

    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(Bytes));

    /// <summary>The stored form of a token, or null when the text is not one of ours.</summary>
    public static byte[]? Hash(string token)
    {
        if (token.Length != TextLength || !Base64Url.IsValid(token)) return null;
        Span<byte> raw = stackalloc byte[Bytes];
        try
        {
            if (!Base64Url.TryDecodeFromChars(token, raw, out int n) || n != Bytes) return null;
        }
        catch (FormatException) { return null; }
        return SHA256.HashData(raw);
    }

    /// <summary>The token of an "Authorization: Bearer ..." header, or null.</summary>
    public static string? FromHeader(HttpRequest request)
    {
        string? h = request.Headers.Authorization;
        if (h == null || h.Length < 7 || !h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        return h.Substring(7).Trim();
    }
}
