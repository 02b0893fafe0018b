using System.Globalization;

namespace Halvora.Profiles;

/// <summary>A card that a gate's shield or damage choice names.</summary>
public class WallCard : CardProfile
{
    /// <summary>Seconds, for the card's stat line only; the boost's real length is the boost's own.</summary>
    public int duration = 7;

    private string? _duration;

    public override void Initialize() => _duration = duration.ToString(CultureInfo.InvariantCulture) + "s";

    public override void InvalidateStats(ICardStats stats)
    {
        if (duration > 0)
        {
            stats.AddStat(IconDuration, _duration!);
        }
    }
}
