using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>A profile of platform templates, for the modules' platform spots.</summary>
public sealed class BuilderPlatformProfile : Profiles.GenericProfile<Component>
{
}
