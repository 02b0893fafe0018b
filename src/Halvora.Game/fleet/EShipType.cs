namespace Halvora;

/// <summary>The flight class of a ship; selects its flocking profile.</summary>
public enum EShipType
{
    Fighter = 0,
    Frigate = 1,
    Cruiser = 2,
}
