using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's +Z. It draws the renderers whose scene object's
/// layer is in <see cref="cullingMask"/>, lit by the last enabled light on such a layer. The last enabled
/// camera without a <see cref="targetTexture"/> is <see cref="Main"/> and draws the window; the others
/// draw into their texture each frame, after the window's scene and before the UI.
/// </summary>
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

    /// <summary>The layers this camera draws.</summary>
    public LayerMask cullingMask = LayerMask.Everything;

    /// <summary>Draws into this texture instead of the window; set it before the camera is enabled.</summary>
    public RenderTexture? targetTexture;

    public static Camera? Main { get => RenderWorld.S.MainCamera; private set => RenderWorld.S.MainCamera = value; }

    protected override void OnEnable()
    {
        if (targetTexture == null)
        {
            Main = this;
        }
        else
        {
            RenderWorld.S.TextureCameras.Add(this);
        }
    }

    protected override void OnDisable()
    {
        if (Main == this)
        {
            Main = null;
        }
        RenderWorld.S.TextureCameras.Remove(this);
    }
}
