namespace Halvora;

/// <summary>The anonymous account of this computer's player: the id and the secret that proves it.</summary>
public sealed record PlayerCredential(string PlayerId, string Secret);
