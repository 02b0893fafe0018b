using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's +Z; the last enabled one is <see cref="Main"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Near clip plane, scene units.</summary>
    public float nearClip = 0.1f;

    /// <summary>Far clip plane, scene units.</summary>
    public float farClip = 500f;

    /// <summary>Clear colour; fog fades towards it.</summary>
    public Color backgroundColor = new(0.01f, 0.02f, 0.07f, 1f);

    public static Camera? Main { get => RenderWorld.S.MainCamera; private set => RenderWorld.S.MainCamera = value; }

    protected override void OnEnable() => Main = this;

    protected override void OnDisable()
    {
        if (Main == this)
        {
            Main = null;
        }
    }
}
