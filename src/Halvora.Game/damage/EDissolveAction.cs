namespace Halvora;

/// <summary>How a dead object is disposed of.</summary>
public enum EDissolveAction
{
    /// <summary>Left untouched.</summary>
    None = 0,

    /// <summary>Its scene object is deactivated.</summary>
    Disable = 1,

    /// <summary>Returned to its pool.</summary>
    Release = 2,

    /// <summary><see cref="Health.Destruct"/> is called.</summary>
    Destruct = 3,
}
