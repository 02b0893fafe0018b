using System.Numerics;
using Halvora.Content.Presentation;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Demo;

/// <summary>
/// A fixed scene for the render test: a white lit cube in the middle, a green cube on the left whose
/// "_EmissiveIntensity" is set from outside, and a half-transparent red plate on the right in front
/// of a blue cube, on a black background.
/// </summary>
public static class RenderCheckScene
{
    public static void Build(float emissive)
    {
        RenderSettings.FogEnabled = false;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.Black;
        cam.fieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 0f, -8f);
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Rotation.Euler(new Vector3(35f, 25f, 0f));
        light.shadows = false;
        var cube = new MeshBuilder().Box(Vector3.Zero, new Vector3(2f, 2f, 2f)).Build("Cube");
        Add(cube, GameShaders.CreateLitMaterial("White", Vector4.One), Vector3.Zero);
        var glow = Add(cube, GameShaders.CreateLitMaterial("Green", new Vector4(0.1f, 0.5f, 0.1f, 1f)), new Vector3(-3.5f, 0f, 0f));
        glow.Material.SetColor(ShaderProperties.EmissiveColor, new Vector4(1f, 0.2f, 1f, 1f));
        glow.Material.SetFloat(ShaderProperties.EmissiveIntensity, emissive);
        Add(cube, GameShaders.CreateLitMaterial("Blue", new Vector4(0.1f, 0.2f, 1f, 1f)), new Vector3(3.5f, 0f, 2f));
        var glass = GameShaders.CreateLitMaterial("Red Glass", new Vector4(1f, 0f, 0f, 1f));
        glass.BlendMode = EBlendMode.Alpha;
        glass.SetFloat(ShaderProperties.Alpha, 0.5f);
        glass.SetFloat(ShaderProperties.Unlit, 1f);
        var plate = new MeshBuilder().Box(Vector3.Zero, new Vector3(2.6f, 2.6f, 0.05f)).Build("Plate");
        Add(plate, glass, new Vector3(3.5f, 0f, -0.5f));
    }

    private static MeshRenderer Add(Mesh mesh, Material material, Vector3 position)
    {
        var r = new SceneObject(mesh.Name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterials.Add(material);
        r.Transform.Position = position;
        return r;
    }
}
