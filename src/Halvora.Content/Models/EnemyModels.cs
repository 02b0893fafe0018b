/*
 * Builds the enemy ships and turrets from code and caches them in static fields: the first call to
 * a public method runs its builder, and later calls return the same instance. A builder takes a
 * fresh kit, picks colour and sub-mesh with Paint or Light, adds shapes that use that choice until
 * the next one, and ends in Build. Ships come out as one model. A turret comes out as base, head
 * and barrels with two pivots, so that the pieces can move separately. A transform pushed on the
 * kit's builder applies until its matching Pop.
 */
using System.Numerics;
using Halvora.Engine.Rendering;
using static Halvora.Content.Models.Palette;

namespace Halvora.Content.Models;

/// <summary>
/// The opposition: three ship sizes (fighter, frigate, cruiser) and two turrets, in red armour with
/// orange panels (secondary paint) and glowing orange vents and nozzles. Ships face +Z like the swarm's;
/// the spawner turns them towards the fleet. Engines carry no baked exhaust, since enemy engines start off.
/// </summary>
public static class EnemyModels
{
    private static Model? _fighter;
    private static Model? _frigate;
    private static Model? _cruiser;
    private static TurretModel? _turret;
    private static TurretModel? _heavyTurret;
    private static Material[]? _materials;

    /// <summary>A clawed fighter, about 1 unit long.</summary>
    public static Model Fighter() => _fighter ??= BuildFighter();

    /// <summary>An armoured frigate with a dorsal gun block, about 1.7 units long.</summary>
    public static Model Frigate() => _frigate ??= BuildFrigate();

    /// <summary>A dagger-shaped cruiser with forward prongs and two turrets, about 2.6 units long.</summary>
    public static Model Cruiser() => _cruiser ??= BuildCruiser();

    /// <summary>The turret of medium spots: an octagonal pedestal and a twin-barrelled head.</summary>
    public static TurretModel Turret() => _turret ??= BuildTurret("Turret", 1f, 2);

    /// <summary>The turret of large spots: a bigger pedestal and a four-barrelled head.</summary>
    public static TurretModel HeavyTurret() => _heavyTurret ??= BuildTurret("Heavy Turret", 1.5f, 4);

    /// <summary>
    /// Ordered by sub-mesh index: the hull material for ModelKit.BODY (0), the glow for
    /// ModelKit.GLOW (1). The Model constructor throws if this count differs from the mesh's
    /// sub-mesh count.
    /// </summary>
    internal static IReadOnlyList<Material> Materials => _materials ??= new[] { ModelMaterials.EnemyHull, ModelMaterials.EnemyGlow };

    /// <summary>
    /// The null flare makes Engine skip its exhaust cones and leaves sub-mesh 2 unselected, which
    /// is why two materials suffice. Use a new kit per model, since a kit gathers geometry and
    /// hardpoints for the whole of its life.
    /// </summary>
    private static ModelKit Kit() => new(EnemyGlow, null);

    private static Model BuildFighter()
    {
        var k = Kit();
        // Sections must run from back to front. The all-zero last one closes the nose in a point,
        // so Loft adds a cap at the rear and none at the front.
        k.Paint(EnemyRed).Loft(new[] { S(-0.45f, 0.12f, 0.1f, 0.08f), S(-0.1f, 0.15f, 0.12f, 0.08f), S(0.25f, 0.08f, 0.07f, 0.05f), S(0.45f, 0f, 0f, 0f) });
        k.Light().Loft(new[] { S(-0.05f, 0.05f, 0.035f, 0f), S(0.15f, 0.035f, 0.03f, 0f), S(0.26f, 0f, 0f, 0f) }, 0f, 0.09f);
        k.Paint(EnemyDarkRed).Box(new Vector3(0f, 0.1f, -0.28f), new Vector3(0.06f, 0.04f, 0.3f));
        const float droop = -14f * MathF.PI / 180f;
        for (var side = -1; side <= 1; side += 2)
        {
            // The sign flips with the side so that both tips drop: at x = ±0.5 the tilt lowers the
            // wing by about 0.12. Wings under a single tilt would lower one side and raise the
            // other.
            var turn = Matrix4x4.CreateRotationZ(side * droop);
            k.Builder.Push(turn);
            k.Paint(EnemyRed).Wing(new[] { V(side * 0.1f, 0.08f), V(side * 0.5f, -0.12f), V(side * 0.56f, -0.4f), V(side * 0.1f, -0.32f) }, 0f, 0.03f);
            k.Paint(EnemyOrange, EPaint.Secondary).Fin(new[] { V(-0.42f, 0.04f), V(-0.1f, 0.04f), V(-0.3f, -0.16f), V(-0.44f, -0.16f) }, side * 0.53f, 0.025f);
            k.Light().Box(new Vector3(side * 0.3f, 0.018f, -0.2f), new Vector3(0.16f, 0.01f, 0.03f));
            k.Builder.Pop();
            k.Paint(EnemyOrange, EPaint.Secondary).Loft(new[] { S(-0.15f, 0.045f, 0.045f, 0.04f), S(0.3f, 0.035f, 0.03f, 0.03f), S(0.52f, 0f, 0f, 0f) }, side * 0.17f, -0.02f);
        }

        // Guns and Engine record their hardpoints exactly as passed, without the builder's
        // transform. They therefore come after the Pop; under a pushed transform the barrels would
        // move and the muzzles would not.
        k.Guns(new Vector3(0.17f, -0.05f, 0.5f), 0.014f, 0.22f, EnemyGunmetal);
        // The housing runs from z = -0.5 forward to -0.28 while the hull ends at -0.45, so its
        // front is buried and 0.05 shows.
        k.Engine(new Vector3(0f, 0f, -0.5f), 0.09f, 0.22f, EnemyGunmetal, EnemyDarkRed);
        return k.Build("Enemy Fighter", Materials);
    }

    private static Model BuildFrigate()
    {
        var k = Kit();
        k.Paint(EnemyRed).Loft(new[] { S(-0.7f, 0.3f, 0.16f, 0.12f), S(-0.2f, 0.36f, 0.2f, 0.14f), S(0.4f, 0.26f, 0.14f, 0.1f), S(0.85f, 0.06f, 0.04f, 0.04f) });
        k.Paint(EnemyDarkRed).Loft(new[] { S(-0.6f, 0.18f, 0.12f, 0f), S(-0.1f, 0.2f, 0.14f, 0f), S(0.3f, 0.1f, 0.06f, 0f), S(0.45f, 0f, 0f, 0f) }, 0f, 0.12f);
        k.Paint(EnemyOrange, EPaint.Secondary).Wings(new[] { V(0.3f, 0.05f), V(0.72f, 0.35f), V(0.78f, 0.25f), V(0.62f, -0.25f), V(0.3f, -0.45f) }, -0.02f, 0.05f);
        k.Paint(EnemyRed).Wings(new[] { V(0.6f, -0.3f), V(0.8f, -0.5f), V(0.8f, -0.65f), V(0.55f, -0.6f) }, -0.02f, 0.06f);
        for (var i = 0; i < 4; i++)
        {
            // Four vents a side, 0.09 long at a step of 0.16, which leaves gaps of 0.07. They run
            // from z = -0.45 to 0.03 while x moves in from 0.3 to 0.264.
            k.Light().Boxes(new Vector3(0.3f - i * 0.012f, 0.02f, -0.45f + i * 0.16f), new Vector3(0.02f, 0.03f, 0.09f));
        }

        k.Paint(EnemyGunmetal).Box(new Vector3(0f, 0.3f, -0.12f), new Vector3(0.3f, 0.12f, 0.32f));
        k.Paint(EnemyRed).Wedge(new Vector3(0f, 0.3f, 0.1f), new Vector3(0.3f, 0.12f, 0.14f));
        k.Light().Box(new Vector3(0f, 0.32f, 0.04f), new Vector3(0.2f, 0.025f, 0.01f));
        // The barrel roots lie at z = 0.5 - 0.42 = 0.08, inside the wedge. Call order sets the
        // order in Muzzles: this pair takes 0 and 1, the wing guns 2 and 3, right before left.
        k.Guns(new Vector3(0.07f, 0.3f, 0.5f), 0.022f, 0.42f, EnemyGunmetal);
        k.Guns(new Vector3(0.5f, -0.04f, 0.55f), 0.02f, 0.3f, EnemyGunmetal);
        k.Engines(new Vector3(0.16f, 0f, -0.82f), 0.11f, 0.3f, EnemyGunmetal, EnemyDarkRed);
        k.Engines(new Vector3(0.66f, -0.02f, -0.72f), 0.06f, 0.16f, EnemyGunmetal, EnemyDarkRed);
        return k.Build("Enemy Frigate", Materials);
    }

    private static Model BuildCruiser()
    {
        var k = Kit();
        k.Paint(EnemyRed).Loft(new[] { S(-1.15f, 0.36f, 0.22f, 0.18f), S(-0.5f, 0.42f, 0.28f, 0.2f), S(0.3f, 0.34f, 0.22f, 0.16f), S(0.9f, 0.2f, 0.12f, 0.1f), S(1.1f, 0f, 0f, 0f) });
        k.Paint(EnemyDarkRed).Loft(new[] { S(-1f, 0.24f, 0.18f, 0f), S(-0.4f, 0.26f, 0.2f, 0f), S(0.3f, 0.16f, 0.1f, 0f), S(0.55f, 0f, 0f, 0f) }, 0f, 0.16f);
        for (var side = -1; side <= 1; side += 2)
        {
            // The prong tips reach z = 1.3, ahead of the hull's nose at 1.1.
            k.Paint(EnemyRed).Loft(new[] { S(-0.3f, 0.12f, 0.12f, 0.1f), S(0.6f, 0.1f, 0.09f, 0.08f), S(1.3f, 0f, 0f, 0f) }, side * 0.42f, -0.04f);
            k.Paint(EnemyOrange, EPaint.Secondary).Fin(new[] { V(-1.1f, 0.1f), V(-0.6f, 0.1f), V(-0.95f, 0.5f), V(-1.15f, 0.5f) }, side * 0.22f, 0.03f);
            k.Light().Box(new Vector3(side * 0.535f, -0.02f, 0.35f), new Vector3(0.02f, 0.04f, 0.5f));
        }

        k.Paint(EnemyOrange, EPaint.Secondary).Wings(new[] { V(0.35f, -0.1f), V(0.95f, -0.65f), V(0.98f, -0.95f), V(0.35f, -0.9f) }, -0.06f, 0.06f);
        k.Paint(EnemyRed).Wings(new[] { V(0.9f, -0.62f), V(1.02f, -0.7f), V(1.02f, -1.05f), V(0.92f, -1f) }, -0.06f, 0.1f);
        for (var i = 0; i < 6; i++)
        {
            k.Light().Boxes(new Vector3(0.37f + i * 0.004f, 0.04f, -0.95f + i * 0.16f), new Vector3(0.02f, 0.03f, 0.08f));
        }

        k.Paint(EnemyGunmetal).Box(new Vector3(0f, 0.42f, -0.6f), new Vector3(0.32f, 0.16f, 0.3f));
        k.Light().Box(new Vector3(0f, 0.45f, -0.445f), new Vector3(0.24f, 0.03f, 0.01f));
        // The rear block sits 0.1 higher so that its barrels, at y = 0.374 and reaching z = 0.526,
        // pass over the front block, whose top is at 0.308. These calls fill muzzles 0 to 3, and
        // the prong guns follow as 4 and 5.
        DeckGun(k, new Vector3(0f, 0.36f, 0.05f), 1.4f);
        DeckGun(k, new Vector3(0f, 0.26f, 0.5f), 1.2f);
        k.Guns(new Vector3(0.42f, -0.05f, 1.32f), 0.026f, 0.3f, EnemyGunmetal);
        k.Engine(new Vector3(0f, 0f, -1.22f), 0.15f, 0.36f, EnemyGunmetal, EnemyDarkRed);
        k.Engines(new Vector3(0.27f, -0.02f, -1.17f), 0.11f, 0.3f, EnemyGunmetal, EnemyDarkRed);
        return k.Build("Enemy Cruiser", Materials);
    }

    private static TurretModel BuildTurret(string name, float scale, int barrels)
    {
        // Pieces stand on y = 0 and rise along +Y: the kit's round parts run along Z, so they are turned up.
        var upright = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        var b = Kit();
        b.Builder.Push(Matrix4x4.CreateScale(scale));
        b.Paint(EnemyGunmetal).Box(new Vector3(0f, 0.06f, 0f), new Vector3(1.1f, 0.12f, 1.1f));
        b.Builder.Push(upright);
        // Under the upright turn, z here becomes height. The stack has no gaps: plinth top 0.12,
        // frustum to 0.44, glowing ring to 0.48, collar to 0.56. The 22.5° offset sets the
        // octagon's flats square to the plinth.
        b.Paint(EnemyRed).Builder.Frustum(new Vector3(0f, 0f, 0.28f), 0.5f, 0.4f, 0.32f, 8, 22.5f);
        b.Light().Builder.Prism(new Vector3(0f, 0f, 0.46f), 0.41f, 0.04f, 8, 22.5f);
        b.Paint(EnemyGunmetal).Builder.Prism(new Vector3(0f, 0f, 0.52f), 0.34f, 0.08f, 8, 22.5f);
        b.Builder.Pop();
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2f + MathF.PI / 4f;
            b.Paint(EnemyOrange, EPaint.Secondary).Box(new Vector3(MathF.Cos(a) * 0.44f, 0.2f, MathF.Sin(a) * 0.44f), new Vector3(0.12f, 0.16f, 0.12f));
        }

        b.Builder.Pop();
        // The collar's top, where the head's origin goes. It is scaled by hand because the pushed
        // scale reaches only geometry.
        var pivot = new Vector3(0f, 0.56f * scale, 0f);

        var h = Kit();
        h.Builder.Push(Matrix4x4.CreateScale(scale));
        h.Paint(EnemyRed).Box(new Vector3(0f, 0.17f, -0.06f), new Vector3(0.62f, 0.3f, 0.56f));
        h.Paint(EnemyOrange, EPaint.Secondary).Wedge(new Vector3(0f, 0.17f, 0.3f), new Vector3(0.62f, 0.3f, 0.16f));
        h.Paint(EnemyDarkRed).Box(new Vector3(0f, 0.34f, -0.1f), new Vector3(0.4f, 0.05f, 0.36f));
        h.Paint(EnemyGunmetal).Boxes(new Vector3(0.33f, 0.17f, -0.06f), new Vector3(0.06f, 0.22f, 0.4f));
        h.Light().Box(new Vector3(0f, 0.26f, 0.2f), new Vector3(0.16f, 0.05f, 0.01f)).Box(new Vector3(0f, 0.17f, -0.345f), new Vector3(0.3f, 0.06f, 0.01f));
        h.Builder.Pop();

        // The barrels tilt about a trunnion inside the housing, carried by their own piece.
        var barrelsPivot = new Vector3(0f, 0.15f * scale, 0.12f * scale);
        // Sizes here are multiplied by scale instead of pushing it, because Gun stores the muzzle
        // untransformed and a pushed scale would leave the hardpoints at size 1.
        var g = Kit();
        g.Paint(EnemyGunmetal).Box(new Vector3(0f, 0f, 0.1f * scale), new Vector3(0.5f, 0.14f, 0.2f) * scale);
        g.Light().Box(new Vector3(0f, 0.071f * scale, 0.12f * scale), new Vector3(0.3f, 0.01f, 0.05f) * scale);
        var spacing = barrels == 2 ? 0.28f : 0.16f;
        for (var i = 0; i < barrels; i++)
        {
            // Centres the row on x = 0, from -X to +X: two barrels at scale 1 give ±0.14, four at
            // 1.5 give -0.36, -0.12, 0.12 and 0.36.
            var x = (i - (barrels - 1) * 0.5f) * spacing * scale;
            // The muzzle lies 0.85 × scale ahead of the head's origin. Subtracting the trunnion's
            // z makes it relative to the barrels' own origin, 0.73 at scale 1.
            g.Gun(new Vector3(x, 0f, 0.85f * scale - barrelsPivot.Z), 0.04f * scale, 0.6f * scale, EnemyGunmetal);
        }

        return new TurretModel(b.Build(name + " Base", Materials), h.Build(name + " Head", Materials), pivot,
            g.Build(name + " Barrels", Materials), barrelsPivot);
    }

    // A twin-barrelled gun block on the cruiser's back.
    private static void DeckGun(ModelKit k, Vector3 at, float scale)
    {
        // The scale applies to sizes and offsets but not to the block's centre, so resizing a gun
        // leaves it in place.
        k.Paint(EnemyGunmetal).Box(at, new Vector3(0.2f, 0.08f, 0.22f) * scale);
        k.Paint(EnemyRed).Wedge(at + new Vector3(0f, 0f, 0.14f) * scale, new Vector3(0.2f, 0.08f, 0.06f) * scale);
        k.Gun(at + new Vector3(0.05f, 0.01f, 0.34f) * scale, 0.015f * scale, 0.26f * scale, EnemyGunmetal);
        k.Gun(at + new Vector3(-0.05f, 0.01f, 0.34f) * scale, 0.015f * scale, 0.26f * scale, EnemyGunmetal);
    }

    private static HullSection S(float z, float halfWidth, float top, float bottom) => new(z, halfWidth, top, bottom);

    /// <summary>
    /// The axes depend on the caller: Wing and Wings read the pair as (x, z), but Fin reads it as
    /// (z, y).
    /// </summary>
    private static Vector2 V(float x, float z) => new(x, z);
}
