using System.Numerics;

namespace Halvora.Content.Models;

/// <summary>A point on a model where something attaches: an engine nozzle or a gun muzzle, in model space, with its radius in scene units.</summary>
public readonly record struct Hardpoint(Vector3 Position, float Radius);
