/*
 * Makes a player's secret and salt, and checks a secret by hashing it again with the given salt
 * and iteration count.
 */
using System.Security.Cryptography;

namespace Halvora.Services.Players;

/// <summary>Player secrets: 256 random bits, kept only as a PBKDF2-SHA256 hash with a per-player salt.</summary>
public static class SecretHasher
{
    public const int SECRET_BYTES = 32;
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;

    public static string NewSecret() => Base64Url.Encode(RandomNumberGenerator.GetBytes(SECRET_BYTES));

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SALT_BYTES);

    public static byte[] Hash(string secret, byte[] salt, int iterations)
        => Rfc2898DeriveBytes.Pbkdf2(secret, salt, iterations, HashAlgorithmName.SHA256, HASH_BYTES);

    /// <summary>
    /// A new secret is 43 characters long (32 bytes in unpadded Base64), so the limit of 128 leaves
    /// room for it and spares hashing overlong input.
    /// </summary>
    public static bool Verify(string secret, byte[] salt, int iterations, byte[] expected)
        => secret.Length <= 128 && CryptographicOperations.FixedTimeEquals(Hash(secret, salt, iterations), expected);
}
