using System.Security.Cryptography;
using System.Text;

namespace Halvora.Services.Players;

/// <summary>
/// Short-lived access tokens: "v1.{player id}.{expiry in Unix seconds}.{HMAC-SHA256}", signed with the
/// key every instance sharing the store shares. Nothing is kept per token, so any instance checks any token.
/// </summary>
public sealed class AccessTokens
{
    private const string PREFIX = "v1";
    private readonly byte[] _key;
    private readonly TimeProvider _clock;

    public AccessTokens(byte[] key, TimeProvider clock, int lifetimeSeconds)
    {
        if (key.Length < 32)
        {
            throw new ArgumentException("a signing key needs at least 256 bits", nameof(key));
        }
        if (lifetimeSeconds < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(lifetimeSeconds), "a token must live at least a second");
        }
        _key = key;
        _clock = clock;
        LifetimeSeconds = lifetimeSeconds;
    }

    public int LifetimeSeconds { get; }

    public string Issue(string playerId)
    {
        var expires = _clock.GetUtcNow().ToUnixTimeSeconds() + LifetimeSeconds;
        var payload = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{PREFIX}.{playerId}.{expires}");
        return payload + "." + Base64Url.Encode(Sign(payload));
    }

    /// <summary>The player a token speaks for, or null when it is malformed, forged or expired.</summary>
    public string? Validate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256)
        {
            return null;
        }
        var parts = token.Split('.');
        if (parts.Length != 4 || parts[0] != PREFIX || !Base64Url.TryDecode(parts[3], out var signature))
        {
            return null;
        }
        var payload = token[..token.LastIndexOf('.')];
        if (!CryptographicOperations.FixedTimeEquals(Sign(payload), signature))
        {
            return null;
        }
        if (!long.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var expires)
            || _clock.GetUtcNow().ToUnixTimeSeconds() >= expires)
        {
            return null;
        }
        return parts[1];
    }

    private byte[] Sign(string payload) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(payload));
}
