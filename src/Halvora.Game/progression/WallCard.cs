namespace Halvora.Profiles;

/// <summary>A card that a gate's shield or damage choice names.</summary>
public class WallCard : CardProfile
{
    /// <summary>Seconds, for the card's stat line only; the boost's real length is the boost's own.</summary>
    public int duration = 7;
}
