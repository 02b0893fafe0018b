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

    /// <summary>
    /// Distance beyond which a bolt is drawn with four sides instead of six: about four pixels thick
    /// there at 720 lines. The swarm fires hundreds at once, most of them far down the track.
    /// </summary>
    public const float BOLT_DETAIL_DISTANCE = 25f;

    private static Model Bolt(string name, Vector4 color, float length, float radius, Material material)
    {
        var mesh = BoltMesh(name, color, length, radius, 6, 0f, 30f, 1f);
        // A square of the hexagon's area: the same light added up over the bolt. Seen from behind, as
        // the swarm's bolts are, the tails' front caps face away; the heads' back caps glow through.
        mesh.SetLowDetail(BoltMesh(name + " (far)", color, length, radius, 4, 45f, 45f, MathF.Sqrt(3f * MathF.Sqrt(3f) / 4f)), BOLT_DETAIL_DISTANCE);
        return new Model(name, mesh, new[] { material }, mesh.BoundsMin, mesh.BoundsMax, Array.Empty<Hardpoint>(), Array.Empty<Hardpoint>());
    }

    private static Mesh BoltMesh(string name, Vector4 color, float length, float radius, int sides, float shellTurn, float coreTurn, float widen)
    {
        var b = new MeshBuilder();
        var tail = length * 0.7f;
        var head = length - tail;
        var z0 = -length * 0.5f;
        var full = sides > 4;
        var r = radius * widen;
        // Shell: a long tail tapering to the back, a short pointed head.
        b.Color(color * 0.7f);
        b.Frustum(new Vector3(0f, 0f, z0 + tail * 0.5f), 0f, r, tail, sides, shellTurn, capFront: full);
        b.Frustum(new Vector3(0f, 0f, z0 + tail + head * 0.5f), r, 0f, head, sides, shellTurn);
        var core = Vector4.Lerp(color, Vector4.One, 0.6f) * 0.8f;
        b.Color(core);
        b.Frustum(new Vector3(0f, 0f, z0 + tail * 0.6f), 0f, r * 0.5f, tail * 0.8f, sides, coreTurn, capFront: full);
        b.Frustum(new Vector3(0f, 0f, z0 + tail + head * 0.4f), r * 0.5f, 0f, head * 0.8f, sides, coreTurn);
        return b.Build(name);
    }
}
