using Halvora.Engine.Scene;

namespace Halvora.Profiles;

/// <summary>
/// An entry of a profile: a template, the store card it needs (none: always there) and the run time
/// after which it may be chosen.
/// </summary>
[Serializable]
public sealed class GenericEnemy<T> where T : Component
{
    /// <summary>A label for the editor's list only.</summary>
    public string name = "";

    public T prefab = null!;

    public CardProfile? card;

    /// <summary>Seconds of run time after which the entry may be chosen.</summary>
    public float requiredPlayTime;

    public T Prefab => prefab;

    public float RequiredPlayTime => requiredPlayTime;

    /// <summary>True without a card; otherwise only while the card is bought and switched on.</summary>
    public bool IsActive => card == null || (card.IsPurchased() && card.IsActive());
}
