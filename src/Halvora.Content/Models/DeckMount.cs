using System.Numerics;

namespace Halvora.Content.Models;

/// <summary>
/// Where a deck turret's turning head sits on a ship, in model space, and its size (1 = the head and
/// barrels of <see cref="ShipModels.DeckTurretHead"/> as built).
/// </summary>
public readonly record struct DeckMount(Vector3 Position, float Scale);
