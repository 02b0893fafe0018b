namespace Halvora.Services.Storage;

/// <summary>One accepted submit: who, under which key and body digest, the week, the score, its metadata (JSON) and when (UTC ticks).</summary>
public sealed record ScoreWrite(string PlayerId, string IdempotencyKey, byte[] BodyHash, long Week, long Score, string Metadata, long ReachedAt);
