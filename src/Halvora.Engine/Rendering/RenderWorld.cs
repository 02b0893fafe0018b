using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>The enabled renderers, cameras and lights, gathered into a draw queue per camera each frame.</summary>
public static class RenderWorld
{
    /// <summary>What one engine context draws: renderers, particles, labels, light, camera, global shader values.</summary>
    internal sealed class State
    {
        internal readonly List<MeshRenderer> Renderers = new();
        internal readonly List<ParticleSystem> Particles = new();
        internal readonly List<TextLabel> Labels = new();
        internal readonly Dictionary<int, Vector4> Globals = new();
        internal readonly List<Light> Lights = new();
        internal readonly List<Camera> TextureCameras = new();
        internal readonly List<Mesh> Meshes = new();
        internal Camera? MainCamera;
    }

    internal static State S => Hosting.EngineContext.Current.Render;

    /// <summary>The light of the main camera (or of every layer, without one).</summary>
    public static Light? MainLight => LightFor(Camera.Main is { } cam ? cam.cullingMask : Physics.LayerMask.Everything);

    /// <summary>The enabled cameras that draw into a texture, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> TextureCameras => S.TextureCameras;

    public static int RendererCount => S.Renderers.Count;

    /// <summary>The meshes of the renderers made in this context since the renderer last went through them,
    /// in order (with repeats), for it to upload before one is first drawn.</summary>
    internal static List<Mesh> Meshes => S.Meshes;

    internal static void WillDraw(Mesh m) => S.Meshes.Add(m);

    internal static void Add(MeshRenderer r) => S.Renderers.Add(r);

    internal static void Remove(MeshRenderer r) => SwapRemove(S.Renderers, r);

    internal static void Add(ParticleSystem p) => S.Particles.Add(p);

    internal static void Remove(ParticleSystem p) => SwapRemove(S.Particles, p);

    internal static void Add(TextLabel t) => S.Labels.Add(t);

    internal static void Remove(TextLabel t) => SwapRemove(S.Labels, t);

    /// <summary>Fills <paramref name="queue"/> with everything the main camera sees and returns the camera and light to draw with.</summary>
    public static void Collect(DrawQueue queue, out ViewParameters view, out LightParameters light) => Collect(queue, Camera.Main, out view, out light);

    /// <summary>
    /// Fills <paramref name="queue"/> with what <paramref name="cam"/> draws (the layers of its culling
    /// mask; everything without a camera) and returns its view and light.
    /// </summary>
    public static void Collect(DrawQueue queue, Camera? cam, out ViewParameters view, out LightParameters light)
    {
        view = cam != null && cam.Exists
            ? new ViewParameters(cam.Transform.Position, cam.Transform.Rotation, cam.fieldOfView, cam.nearClip, cam.farClip, cam.backgroundColor.ToVector4())
            : new ViewParameters(new Vector3(0f, 2f, -10f), Quaternion.Identity, 60f, 0.1f, 500f, new Vector4(0.01f, 0.02f, 0.06f, 1f));
        var mask = cam != null && cam.Exists ? cam.cullingMask : Physics.LayerMask.Everything;
        var l = LightFor(mask);
        light = l != null && l.Exists && l.IsActiveAndEnabled
            ? new LightParameters(l.Transform.Forward, new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity, l.shadows)
            : new LightParameters(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), Vector3.One, false);
        var all = mask.Value == -1;
        foreach (var r in S.Renderers)
        {
            if (all || mask.Contains(r.SceneObject.Layer))
            {
                r.Submit(queue);
            }
        }

        foreach (var p in S.Particles)
        {
            if (all || mask.Contains(p.SceneObject.Layer))
            {
                p.Emitter.Submit(queue);
            }
        }

        foreach (var t in S.Labels)
        {
            if (!all && !mask.Contains(t.SceneObject.Layer))
            {
                continue;
            }

            queue.SubmitText(t.text, t.Layout(), t.Transform.Position, t.Transform.Rotation, t.faceCamera, t.color.ToVector4());
        }
    }

    private static Light? LightFor(Physics.LayerMask mask)
    {
        var lights = S.Lights;
        for (var i = lights.Count - 1; i >= 0; i--)
        {
            if (mask.Contains(lights[i].SceneObject.Layer))
            {
                return lights[i];
            }
        }

        return null;
    }

    private static void SwapRemove<T>(List<T> list, T item)
        where T : class
    {
        var i = list.IndexOf(item);
        if (i >= 0)
        {
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
    }
}
