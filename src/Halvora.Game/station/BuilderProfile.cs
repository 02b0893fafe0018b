namespace Halvora.Builder;

/// <summary>A profile of module templates; the pick is uniform over all of them, time and cards ignored.</summary>
public class BuilderProfile : Profiles.GenericProfile<BuilderPrefab>
{
}
