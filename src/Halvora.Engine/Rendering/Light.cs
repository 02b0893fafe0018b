using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>The scene's directional light, shining along its transform's +Z.</summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.96f, 0.9f, 1f);

    /// <summary>Factor on <see cref="color"/>.</summary>
    public float intensity = 1.1f;

    /// <summary>Casts hard shadows when quality settings allow.</summary>
    public bool shadows = true;

    protected override void OnEnable() => RenderWorld.MainLight = this;

    protected override void OnDisable()
    {
        if (RenderWorld.MainLight == this)
        {
            RenderWorld.MainLight = null;
        }
    }
}
