namespace Halvora.Services.Storage;

/// <summary>An anonymous player: the secret is kept only as a salted PBKDF2 hash with its iteration count.</summary>
public sealed record PlayerRecord(string Id, string Name, byte[] SecretHash, byte[] Salt, int Iterations, long CreatedAt);
