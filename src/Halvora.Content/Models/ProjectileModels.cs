using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Models;

/// <summary>
/// Bolts: small elongated glowing shapes along +Z, a tinted shell around a bright core, drawn additively.
/// The swarm's are cyan and slim; the opposition's orange, shorter and fatter, to read as the threat.
/// </summary>
public static class ProjectileModels
{
    private static Model? _player;
    private static Model? _enemy;

    public static Model PlayerBolt() => _player ??= Bolt("Player Bolt", Palette.PlayerBolt, 1.4f, 0.075f, ModelMaterials.PlayerBolt);

    public static Model EnemyBolt() => _enemy ??= Bolt("Enemy Bolt", Palette.EnemyBolt, 0.9f, 0.1f, ModelMaterials.EnemyBolt);

    private static Model Bolt(string name, Vector4 color, float length, float radius, Material material)
    {
        var b = new MeshBuilder();
        var tail = length * 0.7f;
        var head = length - tail;
        var z0 = -length * 0.5f;
        // Shell: a long tail tapering to the back, a short pointed head.
        b.Color(color * 0.7f);
        b.Frustum(new Vector3(0f, 0f, z0 + tail * 0.5f), 0f, radius, tail, 6);
        b.Frustum(new Vector3(0f, 0f, z0 + tail + head * 0.5f), radius, 0f, head, 6);
        var core = Vector4.Lerp(color, Vector4.One, 0.6f) * 0.8f;
        b.Color(core);
        b.Frustum(new Vector3(0f, 0f, z0 + tail * 0.6f), 0f, radius * 0.5f, tail * 0.8f, 6, 30f);
        b.Frustum(new Vector3(0f, 0f, z0 + tail + head * 0.4f), radius * 0.5f, 0f, head * 0.8f, 6, 30f);
        var mesh = b.Build(name);
        return new Model(name, mesh, new[] { material }, mesh.BoundsMin, mesh.BoundsMax, Array.Empty<Hardpoint>(), Array.Empty<Hardpoint>());
    }
}
