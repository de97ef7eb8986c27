using System.Security.Cryptography;

namespace Grelvo.Core;

/// <summary>Answers challenges with HMAC-MD5 under one key.</summary>
public sealed class qz_challengeresponse_md5(ReadOnlySpan<byte> key)
{
    private readonly byte[] source = key.ToArray();

    /// <summary>One array followed by the other.</summary>
    public static byte[] adding(byte[] a, byte[] b) => [.. a, .. b];

    public byte[] hmac_md5(ReadOnlySpan<byte> message) => HMACMD5.HashData(source, message);

    public byte[] digest(ReadOnlySpan<byte> message) => hmac_md5(message);
}
