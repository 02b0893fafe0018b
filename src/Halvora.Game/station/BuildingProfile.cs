namespace Halvora.Builder;

/// <summary>The buildings a spot may get, by run time and store card.</summary>
public sealed class BuildingProfile : GenericEnemyProfile<Building>
{
}
