using System.Security.Cryptography;
using Grelvo.Platform.Services;

namespace Grelvo.Platform.Packages;

/// <summary>A file's signature, kept beside it: ECDSA on P-256 over its SHA-256, in DER. Keys are PEM texts.</summary>
public static class DetachedSignature
{
    /// <summary>Added to a file's name, it gives the name of the signature.</summary>
    public const string Suffix = ".sig";

    private const int MaxSize = 72;
    private const DSASignatureFormat Format = DSASignatureFormat.Rfc3279DerSequence;

    public static (string PrivateKey, string PublicKey) CreateKeys()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The public half of either kind of key; null for a text that is no P-256 key.</summary>
    public static string? PublicKeyOf(string pem)
    {
        using ECDsa? key = Import(pem);
        return key?.ExportSubjectPublicKeyInfoPem();
    }

    /// <summary>Writes a file and its signature.</summary>
    public static void WriteSigned(string path, byte[] content, string privateKey)
    {
        using ECDsa key = Import(privateKey) ?? throw new CryptographicException("The key is not a P-256 key.");
        AtomicFile.Write(path + Suffix, key.SignData(content, HashAlgorithmName.SHA256, Format), MaxSize);
        AtomicFile.Write(path, content, DataFile.AnySize);
    }

    /// <summary>False also when the file, the signature or the key cannot be read.</summary>
    /// <param name="size">The length that the file must have, when it is known; it is not read otherwise.</param>
    public static bool Verifies(string path, string publicKey, long? size = null)
    {
        try
        {
            using ECDsa? key = Import(publicKey);
            using FileStream file = DataFile.OpenRead(path, size ?? DataFile.AnySize);
            return key != null && (size is null || file.Length == size)
                && key.VerifyData(file, DataFile.ReadAllBytes(path + Suffix, MaxSize), HashAlgorithmName.SHA256, Format);
        }
        catch (Exception error) when (FileSlice.IsFileError(error))
        {
            return false;
        }
    }

    private static ECDsa? Import(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.ExportParameters(false).Curve.Oid?.Value == ECCurve.NamedCurves.nistP256.Oid.Value)
                return key;
        }
        catch (Exception error) when (error is ArgumentException or CryptographicException)
        {
            // No key at all is refused like one of the wrong kind.
        }
        key.Dispose();
        return null;
    }
}
