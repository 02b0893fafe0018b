using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Demo;

/// <summary>Low-poly ship and station meshes authored as code. Sub-mesh 0 is the hull, 1 the glowing parts.</summary>
public static class ShipMeshes
{
    private static readonly Vector4 _white = new(0.92f, 0.95f, 1f, 1f);
    private static readonly Vector4 _steel = new(0.55f, 0.62f, 0.72f, 1f);
    private static readonly Vector4 _cyan = new(0.2f, 0.9f, 1f, 1f);

    /// <summary>A small fighter of the swarm: white dart hull, swept wings, twin cyan engines.</summary>
    public static Mesh Fighter()
    {
        var b = new MeshBuilder();
        b.Color(_white).Frustum(new Vector3(0f, 0f, 0.1f), 0.22f, 0.05f, 1.4f, 4, 45f);
        b.Color(_cyan, EPaint.Secondary).Wedge(new Vector3(0f, 0.16f, 0.15f), new Vector3(0.16f, 0.14f, 0.5f));
        for (var side = -1; side <= 1; side += 2)
        {
            b.Push(Matrix4x4.CreateScale(side, 1f, 1f));
            b.Color(_steel).Extrusion(new Vector2[] { new(0.12f, 0f), new(0.75f, -0.35f), new(0.8f, -0.55f), new(0.12f, -0.3f) }, 0.05f, 0f);
            b.Color(_white).Cylinder(new Vector3(0.3f, -0.02f, -0.45f), 0.08f, 0.5f, 6);
            b.SubMesh(1).Color(_cyan).Cylinder(new Vector3(0.3f, -0.02f, -0.72f), 0.06f, 0.06f, 6).SubMesh(0);
            b.Pop();
        }

        return Rotate(b.Build("Fighter"));
    }

    /// <summary>An opposition gunship: red angular hull, orange fins and glowing orange vents.</summary>
    public static Mesh Gunship()
    {
        var b = new MeshBuilder();
        var red = new Vector4(0.85f, 0.16f, 0.1f, 1f);
        var orange = new Vector4(1f, 0.55f, 0.1f, 1f);
        var dark = new Vector4(0.3f, 0.1f, 0.1f, 1f);
        b.Color(red).Prism(Vector3.Zero, 0.5f, 1.6f, 6, 30f);
        b.Color(dark).Box(new Vector3(0f, 0f, 0.95f), new Vector3(0.4f, 0.3f, 0.4f));
        for (var side = -1; side <= 1; side += 2)
        {
            b.Push(Matrix4x4.CreateScale(side, 1f, 1f));
            b.Color(orange, EPaint.Secondary).Wedge(new Vector3(0.7f, 0f, -0.2f), new Vector3(0.5f, 0.12f, 0.9f));
            b.Color(dark).Box(new Vector3(0.35f, 0.3f, 0.6f), new Vector3(0.08f, 0.08f, 0.7f));
            b.SubMesh(1).Color(orange).Box(new Vector3(0.25f, 0f, -0.82f), new Vector3(0.18f, 0.18f, 0.05f)).SubMesh(0);
            b.Pop();
        }

        return b.Build("Gunship");
    }

    /// <summary>A square deck plate with raised trim, a vent block and accent light strips (sub-mesh 1).</summary>
    public static Mesh DeckPlate(float size)
    {
        var b = new MeshBuilder();
        var grey = new Vector4(0.45f, 0.48f, 0.53f, 1f);
        var darkGrey = new Vector4(0.28f, 0.3f, 0.34f, 1f);
        b.Color(grey).Box(new Vector3(0f, -0.25f, 0f), new Vector3(size * 0.98f, 0.5f, size * 0.98f));
        b.Color(darkGrey, EPaint.Secondary).Box(new Vector3(-size * 0.45f, 0.05f, 0f), new Vector3(0.2f, 0.1f, size * 0.9f));
        b.Color(darkGrey, EPaint.Secondary).Box(new Vector3(size * 0.45f, 0.05f, 0f), new Vector3(0.2f, 0.1f, size * 0.9f));
        b.SubMesh(1).Color(1f, 1f, 1f).Box(new Vector3(-size * 0.45f, 0.12f, 0f), new Vector3(0.08f, 0.05f, size * 0.8f));
        b.Box(new Vector3(size * 0.45f, 0.12f, 0f), new Vector3(0.08f, 0.05f, size * 0.8f));
        return b.Build("DeckPlate");
    }

    /// <summary>A station tower: stacked blocks with a lit band near the top.</summary>
    public static Mesh Tower(float height)
    {
        var b = new MeshBuilder();
        var grey = new Vector4(0.5f, 0.53f, 0.58f, 1f);
        b.Color(grey).Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(1.6f, height, 1.6f));
        b.Color(new Vector4(0.35f, 0.37f, 0.42f, 1f), EPaint.Secondary).Box(new Vector3(0f, height + 0.3f, 0f), new Vector3(2f, 0.6f, 2f));
        b.Color(grey).Box(new Vector3(0f, height + 1.2f, 0f), new Vector3(0.15f, 1.2f, 0.15f));
        b.SubMesh(1).Color(1f, 1f, 1f).Box(new Vector3(0f, height * 0.8f, 0f), new Vector3(1.65f, 0.15f, 1.65f));
        return b.Build("Tower");
    }

    // Prisms and cylinders are built along Z; the fighter's hull already points forward.
    private static Mesh Rotate(Mesh m) => m;
}
