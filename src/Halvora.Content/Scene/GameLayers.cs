using Halvora.Engine.Physics;

namespace Halvora.Content.Scene;

/// <summary>The physics layers of the game and which of them touch each other.</summary>
public static class GameLayers
{
    public const int PLAYER_SHIP = 8;
    public const int ENEMY = 9;
    public const int PROJECTILE = 10;
    public const int STATION = 11;
    public const int GATE_AREA = 12;
    public const int PREVIEW = 13;

    public const string PLAYER_SHIP_NAME = "PlayerShip";
    public const string ENEMY_NAME = "Enemy";
    public const string PROJECTILE_NAME = "Projectile";
    public const string STATION_NAME = "Station";
    public const string GATE_AREA_NAME = "GateArea";
    public const string PREVIEW_NAME = "Preview";

    public static void Configure()
    {
        PhysicsLayers.Reset();
        PhysicsLayers.SetName(PLAYER_SHIP, PLAYER_SHIP_NAME);
        PhysicsLayers.SetName(ENEMY, ENEMY_NAME);
        PhysicsLayers.SetName(PROJECTILE, PROJECTILE_NAME);
        PhysicsLayers.SetName(STATION, STATION_NAME);
        PhysicsLayers.SetName(GATE_AREA, GATE_AREA_NAME);
        PhysicsLayers.SetName(PREVIEW, PREVIEW_NAME);

        // Start from nothing touching, then allow what the game needs: ships crash into enemies and the
        // station, and fly through gate areas. Projectiles find their targets by ray casts, and the
        // flock keeps its distance by steering, not by bumping.
        for (int a = 0; a < 32; a++)
        {
            for (int b = a; b < 32; b++)
            {
                PhysicsLayers.SetCollision(a, b, false);
            }
        }
        PhysicsLayers.SetCollision(0, 0, true);
        PhysicsLayers.SetCollision(PLAYER_SHIP, ENEMY, true);
        PhysicsLayers.SetCollision(PLAYER_SHIP, STATION, true);
        PhysicsLayers.SetCollision(PLAYER_SHIP, GATE_AREA, true);
        PhysicsLayers.SetCollision(ENEMY, STATION, true);
        PhysicsLayers.SetCollision(PREVIEW, PREVIEW, true);
    }

    public static LayerMask PlayerShips => LayerMask.FromLayer(PLAYER_SHIP);
}
