namespace Halvora.Profiles;

/// <summary>A card that adds a ship template to the fleet's choice.</summary>
public class ShipCard : CardProfile
{
    public PlayerShip prefab = null!;

    public PlayerShip Prefab => prefab;
}
