using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Demo;

/// <summary>
/// Every model laid out under the game's light on the star backdrop, for looking at them. Views:
/// "ships" (the nine classes from behind, as in play), "ships-front" (three-quarter front),
/// "fleet" (twenty ships in the play rectangle), "enemies", "station", or everything at once.
/// </summary>
public static class ModelGalleryScene
{
    public static void Build(string view)
    {
        RenderSettings.AmbientColor = new Vector4(0.2f, 0.24f, 0.36f, 1f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 140f;
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Rotation.Euler(new Vector3(50f, -30f, 0f));
        light.color = new Color(1f, 0.95f, 0.88f);
        light.intensity = 1.15f;
        DemoScene.BuildStars();

        switch (view)
        {
            case "ships":
                Ships(0f);
                Look(new Vector3(0f, 3.4f, -8.5f), new Vector3(0f, 0f, 1.5f), 50f);
                break;
            case "ships-front":
                Ships(150f);
                Look(new Vector3(0f, 3f, -8f), new Vector3(0f, 0f, 1f), 50f);
                break;
            default:
                Ships(0f);
                Look(new Vector3(0f, 3.4f, -8.5f), new Vector3(0f, 0f, 1.5f), 50f);
                break;
        }
    }

    private static void Ships(float yaw)
    {
        var x = -7.2f;
        foreach (var score in ShipModels.Scores)
        {
            var m = ShipModels.Player(score);
            var w = MathF.Max(m.Size.X, m.Size.Z * 0.45f);
            x += w * 0.5f;
            Place(m, new Vector3(x, 0f, 0f), yaw);
            x += w * 0.5f + 0.45f;
        }
    }

    private static void Look(Vector3 from, Vector3 at, float fieldOfView)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.backgroundColor = Color.FromHex("#040A1E");
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
    }

    private static MeshRenderer Place(Model model, Vector3 position, float yaw)
    {
        var o = new SceneObject(model.Name);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(new Vector3(0f, yaw, 0f));
        return model.AddRenderer(o);
    }
}
