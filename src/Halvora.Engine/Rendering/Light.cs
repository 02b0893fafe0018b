using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>
/// A directional light shining along its transform's +Z. A camera is lit by the last enabled light whose
/// scene object's layer it draws, so a stage on a layer of its own can bring its own light.
/// </summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.96f, 0.9f, 1f);

    /// <summary>Factor on <see cref="color"/>.</summary>
    public float intensity = 1.1f;

    /// <summary>Casts hard shadows when quality settings allow.</summary>
    public bool shadows = true;

    protected override void OnEnable() => RenderWorld.S.Lights.Add(this);

    protected override void OnDisable() => RenderWorld.S.Lights.Remove(this);
}
