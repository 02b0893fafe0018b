using System.Numerics;

namespace Halvora.Content.Models;

/// <summary>The vertex colours of every model, by faction. Glowing parts are lit by their colour alone.</summary>
public static class Palette
{
    // The swarm: cool white hulls, light grey plating, dark vents, cyan trim and engines.
    public static readonly Vector4 SwarmWhite = new(0.86f, 0.89f, 0.94f, 1f);
    public static readonly Vector4 SwarmGrey = new(0.58f, 0.63f, 0.71f, 1f);
    public static readonly Vector4 SwarmDark = new(0.16f, 0.19f, 0.25f, 1f);
    public static readonly Vector4 SwarmCyan = new(0.12f, 0.72f, 0.9f, 1f);
    public static readonly Vector4 SwarmCanopy = new(0.1f, 0.35f, 0.5f, 1f);
    public static readonly Vector4 SwarmGlow = new(0.45f, 0.97f, 1f, 1f);
    public static readonly Vector4 SwarmFlare = new(0.03f, 0.22f, 0.42f, 1f);

    // The opposition: red armour, orange panels, gunmetal and glowing orange vents.
    public static readonly Vector4 EnemyRed = new(0.78f, 0.13f, 0.1f, 1f);
    public static readonly Vector4 EnemyDarkRed = new(0.38f, 0.07f, 0.07f, 1f);
    public static readonly Vector4 EnemyOrange = new(0.98f, 0.47f, 0.1f, 1f);
    public static readonly Vector4 EnemyGunmetal = new(0.22f, 0.2f, 0.21f, 1f);
    public static readonly Vector4 EnemyGlow = new(1f, 0.6f, 0.18f, 1f);

    // The station: grey metal in three tones; its light strips take the accent material's colour.
    public static readonly Vector4 StationMetal = new(0.4f, 0.43f, 0.48f, 1f);
    public static readonly Vector4 StationLight = new(0.5f, 0.53f, 0.58f, 1f);
    public static readonly Vector4 StationDark = new(0.22f, 0.24f, 0.28f, 1f);
    public static readonly Vector4 StationBlack = new(0.13f, 0.14f, 0.17f, 1f);

    public static readonly Vector4 AccentCyan = new(0.2f, 0.85f, 1f, 1f);
    public static readonly Vector4 AccentAmber = new(1f, 0.62f, 0.15f, 1f);
    public static readonly Vector4 AccentMagenta = new(0.95f, 0.25f, 0.72f, 1f);

    public static readonly Vector4 PlayerBolt = new(0.3f, 0.95f, 1f, 1f);
    public static readonly Vector4 EnemyBolt = new(1f, 0.5f, 0.12f, 1f);

    public static readonly Vector4 White = Vector4.One;
}
