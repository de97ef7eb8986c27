using System.Security.Cryptography;

namespace Grelvo.Core;

/// <summary>MD5 digests, of a whole message or piece by piece. For telling files apart, not for security.</summary>
public sealed class qz_md5
{
    private IncrementalHash? ms;

    /// <summary>The last digest.</summary>
    public byte[] md5value { get; private set; } = new byte[MD5.HashSizeInBytes];

    public byte[] CalcMD5(ReadOnlySpan<byte> data) => md5value = MD5.HashData(data);

    /// <summary>The digest as 32 lower-case hexadecimal digits.</summary>
    public string CalcMD5String(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(CalcMD5(data));

    public byte[] digest(ReadOnlySpan<byte> data) => CalcMD5(data);

    public string digest_str(ReadOnlySpan<byte> data) => CalcMD5String(data);

    /// <summary>Begins a new message.</summary>
    public void md5_init()
    {
        ms?.Dispose();
        ms = null;
    }

    public void md5_append(ReadOnlySpan<byte> data) =>
        (ms ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5)).AppendData(data);

    /// <summary>The digest of what was appended.</summary>
    public byte[] md5_finish()
    {
        md5value = ms?.GetCurrentHash() ?? MD5.HashData([]);
        md5_init();
        return md5value;
    }
}
