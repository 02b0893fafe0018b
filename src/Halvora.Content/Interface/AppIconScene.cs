using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Content.Interface;

/// <summary>
/// The application icon, drawn from the title's lettering: a glowing "H" in the display face over a deep-blue
/// rounded tile with a few stars and a cyan rim. Built for a square window; the host cuts the corners away.
/// </summary>
public static class AppIconScene
{
    /// <summary>The tile's corner radius as a fraction of its side, for the host that makes the corners transparent.</summary>
    public const float CORNER_RADIUS_FRACTION = 0.18f;

    private const float SIDE = 1080f;

    // Star positions and sizes in reference units across the tile, chosen by eye to stay clear of the letter.
    private static readonly Vector3[] _stars =
    {
        new(170f, 190f, 14f), new(300f, 120f, 9f), new(880f, 170f, 12f), new(930f, 330f, 8f),
        new(150f, 760f, 10f), new(240f, 900f, 8f), new(860f, 860f, 14f), new(760f, 960f, 9f),
        new(520f, 110f, 7f), new(960f, 610f, 10f), new(110f, 470f, 8f),
    };

    public static void Build()
    {
        RenderSettings.FogEnabled = false;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = Color.Black;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var tile = UIKit.Box(canvas.Transform, "Tile", new Color(0.07f, 0.15f, 0.36f), SIDE * CORNER_RADIUS_FRACTION);
        tile.RectTransform.Stretch();
        tile.useGradient = true;
        tile.gradientColor = new Color(0.01f, 0.02f, 0.08f);
        tile.outlineWidth = 16f;
        tile.outlineColor = new Color(0.3f, 0.8f, 1f, 0.85f);

        foreach (var star in _stars)
        {
            var dot = UIKit.Box(tile.Transform, "Star", new Color(0.8f, 0.9f, 1f, 0.75f), star.Z / 2f);
            dot.RectTransform.Place(Vector2.Zero, new Vector2(star.X, star.Y), new Vector2(star.Z, star.Z), new Vector2(0.5f, 0.5f));
        }

        var glow = UIKit.Box(tile.Transform, "Glow", new Color(0.1f, 0.55f, 1f, 0.35f), 60f);
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(560f, 40f));
        glow.shadowColor = new Color(0.1f, 0.6f, 1f, 0.6f);
        glow.shadowSoftness = 60f;
        glow.shadowOffset = Vector2.Zero;

        var letter = UIKit.Title(tile.Transform, "H", 760f);
        letter.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(SIDE, SIDE));
        letter.shadowOffset = new Vector2(0f, 22f);
    }
}
