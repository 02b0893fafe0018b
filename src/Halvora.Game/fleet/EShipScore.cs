namespace Halvora;

/// <summary>The ship size classes; the value is the crew a ship of the class stands for.</summary>
public enum EShipScore
{
    Light1 = 1,
    Light2 = 2,
    Light4 = 4,
    Medium8 = 8,
    Medium16 = 16,
    Medium32 = 32,
    Heavy64 = 64,
    Heavy128 = 128,
    Heavy256 = 256,
}
