namespace Halvora.Services.Storage;

/// <summary>What a submit came to: a fresh or replayed reply (status and JSON body), or a key reused with another body.</summary>
public sealed record SubmitOutcome(bool Conflict, int Status, string Body)
{
    public static readonly SubmitOutcome KEY_CONFLICT = new(true, 409, "");
}
