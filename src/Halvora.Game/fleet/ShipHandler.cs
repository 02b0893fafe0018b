namespace Halvora;

/// <summary>A callback with the fleet's new number of ships.</summary>
public delegate void ShipHandler(int count);
