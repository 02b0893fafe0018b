using System.Security.Cryptography;

namespace Halvora.Engine.Platform;

/// <summary>Message digests from the standard library.</summary>
public static class Digests
{
    /// <summary>The 16-byte MD5 digest of <paramref name="data"/>.</summary>
    public static byte[] Md5(ReadOnlySpan<byte> data) => MD5.HashData(data);

    /// <summary>The 32-byte SHA-256 digest of <paramref name="data"/>.</summary>
    public static byte[] Sha256(ReadOnlySpan<byte> data) => SHA256.HashData(data);
}
