/*
 * Maps a server to a file path and stores the player id and secret there as a small JSON object.
 * The leaderboard's token renewal asks for the path, then loads; on null, or when the server
 * answers 401, it creates a player and saves to the same path. A missing file and a damaged one
 * both load as null, so the caller treats them alike.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;

namespace Halvora;

/// <summary>
/// Keeps the anonymous credential in its own file, readable by the user alone, one file per server
/// (this computer's own server, or a hosted one by its address). Written atomically; a damaged file is
/// set aside and a new account is made.
/// </summary>
public static class CredentialFile
{
    private const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string PathFor(Uri? hostedServer)
    {
        // The first 16 hex digits stand for 8 bytes of the hash. Only scheme and authority are
        // hashed, so addresses differing only in path share a file; changing this rule would lose
        // track of stored accounts.
        var name = hostedServer == null
            ? "local"
            : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(hostedServer.GetLeftPart(UriPartial.Authority))))[..16];
        return Path.Combine(UserFolders.Data, "leaderboard", name + ".credential");
    }

    public static PlayerCredential? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var info = new FileInfo(path);
            // Checked before reading, so an oversized file is not loaded into memory; exactly 4096
            // bytes still pass.
            if (info.Length > 4096)
            {
                throw new JsonException("too large");
            }
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = json.RootElement;
            if (root.TryGetProperty("playerId", out var id) && id.ValueKind == JsonValueKind.String
                && root.TryGetProperty("secret", out var secret) && secret.ValueKind == JsonValueKind.String)
            {
                return new PlayerCredential(id.GetString()!, secret.GetString()!);
            }
            throw new JsonException("fields missing");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leaderboard: the credential file is unreadable ({e.GetType().Name}); it is set aside and a new account is made");
            try
            {
                // Overwriting keeps at most one damaged copy per path.
                File.Move(path, path + ".damaged", overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Leaderboard: the credential file could not be set aside: " + move.Message);
            }
            return null;
        }
    }

    public static void Save(string path, PlayerCredential credential)
    {
        // The two keys must match those Load looks for.
        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["playerId"] = credential.PlayerId, ["secret"] = credential.Secret });
        AtomicFile.Write(path, json, unixMode: OWNER_ONLY);
    }
}
