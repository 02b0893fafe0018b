namespace Halvora.Engine.Platform;

/// <summary>Hands a checked web address to whatever shows it: the system's browser, or a recorder in tests.</summary>
public interface IAddressOpener
{
    /// <summary>Opens <paramref name="address"/> (absolute, http or https); false when it could not be handed over.</summary>
    bool Open(Uri address);
}
