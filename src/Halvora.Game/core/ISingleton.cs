namespace Halvora;

/// <summary>
/// A service that lives as long as the application. Start-up calls <see cref="InitInstance"/> on every
/// service before it calls <see cref="Initialize"/> on any, so initialisation may use other instances.
/// </summary>
public interface ISingleton
{
    /// <summary>Publishes the object as its class's static Instance; may prepare what needs no other service.</summary>
    void InitInstance();

    /// <summary>Initialisation that may use other services' instances.</summary>
    void Initialize();
}
