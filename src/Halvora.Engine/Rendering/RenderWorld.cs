using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>The enabled renderers, the main camera and the light, gathered into a draw queue each frame.</summary>
public static class RenderWorld
{
    /// <summary>What one engine context draws: renderers, particles, labels, light, camera, global shader values.</summary>
    internal sealed class State
    {
        internal readonly List<MeshRenderer> Renderers = new();
        internal readonly List<ParticleSystem> Particles = new();
        internal readonly List<TextLabel> Labels = new();
        internal readonly Dictionary<int, Vector4> Globals = new();
        internal Light? MainLight;
        internal Camera? MainCamera;
    }

    internal static State S => Hosting.EngineContext.Current.Render;

    public static Light? MainLight { get => S.MainLight; internal set => S.MainLight = value; }

    public static int RendererCount => S.Renderers.Count;

    internal static void Add(MeshRenderer r) => S.Renderers.Add(r);

    internal static void Remove(MeshRenderer r) => SwapRemove(S.Renderers, r);

    internal static void Add(ParticleSystem p) => S.Particles.Add(p);

    internal static void Remove(ParticleSystem p) => SwapRemove(S.Particles, p);

    internal static void Add(TextLabel t) => S.Labels.Add(t);

    internal static void Remove(TextLabel t) => SwapRemove(S.Labels, t);

    /// <summary>Fills <paramref name="queue"/> with everything visible and returns the camera and light to draw with.</summary>
    public static void Collect(DrawQueue queue, out ViewParameters view, out LightParameters light)
    {
        var cam = Camera.Main;
        view = cam != null && cam.Exists
            ? new ViewParameters(cam.Transform.Position, cam.Transform.Rotation, cam.fieldOfView, cam.nearClip, cam.farClip, cam.backgroundColor.ToVector4())
            : new ViewParameters(new Vector3(0f, 2f, -10f), Quaternion.Identity, 60f, 0.1f, 500f, new Vector4(0.01f, 0.02f, 0.06f, 1f));
        var l = MainLight;
        light = l != null && l.Exists && l.IsActiveAndEnabled
            ? new LightParameters(l.Transform.Forward, new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity, l.shadows)
            : new LightParameters(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), Vector3.One, false);
        foreach (var r in S.Renderers)
        {
            r.Submit(queue);
        }

        foreach (var p in S.Particles)
        {
            p.Emitter.Submit(queue);
        }

        foreach (var t in S.Labels)
        {
            queue.SubmitText(t.text, t.Layout(), t.Transform.Position, t.Transform.Rotation, t.faceCamera, t.color.ToVector4());
        }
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
