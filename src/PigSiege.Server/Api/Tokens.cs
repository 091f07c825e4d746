using System.Security.Cryptography;

namespace PigSiege.Server.Api;

/// <summary>Player tokens: 256 random bits, shown once; the server keeps only their SHA-256.</summary>
public static class Tokens
{
    public const int Bytes = 32;
    /// <summary>Base64url of 32 bytes, no padding.</summary>
    public const int TextLength = 43;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(Bytes));

    public static string NewId(string prefix) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>A plain hash is enough: the token is random and long, so there is nothing to guess a word list against.</summary>
    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer ..." header, when it has the form of one.</summary>
    public static string? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || header.Length != scheme.Length + TextLength || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[scheme.Length..];
        foreach (char ch in token)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return null;
        return token;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
