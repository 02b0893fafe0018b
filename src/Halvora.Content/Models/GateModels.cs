using System.Numerics;
using Halvora.Engine.Rendering;
using static Halvora.Content.Models.Palette;

namespace Halvora.Content.Models;

/// <summary>
/// The choice gate: a frame across the route, <see cref="WIDTH"/> × <see cref="HEIGHT"/> and centred on
/// its origin, split by a middle post into two openings centred at ±<see cref="AREA_OFFSET"/>; and the
/// translucent plane that fills one opening. Both fade through "_Alpha" of their materials.
/// </summary>
public static class GateModels
{
    public const float WIDTH = 8.8f;
    public const float HEIGHT = 5f;

    /// <summary>Sideways distance of each area's centre from the gate's centre.</summary>
    public const float AREA_OFFSET = 2f;

    private static Model? _frame;
    private static Model? _area;

    public static Model Frame() => _frame ??= BuildFrame();

    /// <summary>The plane of one area, facing ±Z, filling one opening; give it the material of its choice's colour.</summary>
    public static Model Area() => _area ??= BuildArea();

    private static Model BuildFrame()
    {
        var k = new ModelKit(White, null);
        const float hw = WIDTH * 0.5f;
        const float hh = HEIGHT * 0.5f;
        for (var s = -1; s <= 1; s += 2)
        {
            k.Paint(StationMetal).Box(new Vector3(s * (hw - 0.2f), 0f, 0f), new Vector3(0.4f, HEIGHT, 0.5f));
            k.Paint(StationDark).Box(new Vector3(s * (hw - 0.1f), 0f, 0f), new Vector3(0.2f, HEIGHT * 0.8f, 0.7f));
            k.Paint(StationLight).Box(new Vector3(0f, s * (hh - 0.15f), 0f), new Vector3(WIDTH, 0.3f, 0.45f));
            k.Light().Box(new Vector3(s * (hw - 0.41f), 0f, 0f), new Vector3(0.02f, HEIGHT - 0.7f, 0.12f));
            k.Light().Box(new Vector3(0f, s * (hh - 0.31f), 0f), new Vector3(WIDTH - 0.9f, 0.02f, 0.12f));
            k.Paint(StationDark).Box(new Vector3(s * (hw - 0.3f), hh - 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
            k.Box(new Vector3(s * (hw - 0.3f), 0.3f - hh, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        }

        k.Paint(StationMetal).Box(Vector3.Zero, new Vector3(0.24f, HEIGHT - 0.4f, 0.4f));
        k.Light().Boxes(new Vector3(0.125f, 0f, 0f), new Vector3(0.01f, HEIGHT - 0.8f, 0.1f));
        return k.Build("Gate Frame", new[] { ModelMaterials.GateFrame, ModelMaterials.GateLights });
    }

    private static Model BuildArea()
    {
        var b = new MeshBuilder();
        b.Color(White).Box(Vector3.Zero, new Vector3(AREA_OFFSET * 2f - 0.5f, HEIGHT - 0.64f, 0.02f));
        var mesh = b.Build("Gate Area");
        return new Model("Gate Area", mesh, new[] { ModelMaterials.GateArea }, mesh.BoundsMin, mesh.BoundsMax, Array.Empty<Hardpoint>(), Array.Empty<Hardpoint>());
    }
}
