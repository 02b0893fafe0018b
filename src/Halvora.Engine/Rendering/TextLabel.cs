using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>A line of text in the scene, centred on its transform, facing the camera or along the transform.</summary>
public sealed class TextLabel : Component
{
    public string text = "";

    /// <summary>Colour with alpha; alpha 0 hides the label.</summary>
    public Color color = Color.White;

    /// <summary>Line height in scene units.</summary>
    public float size = 1f;

    /// <summary>Turns to face the camera (true) or keeps the transform's orientation, readable from its −Z side.</summary>
    public bool faceCamera;

    public Font? font;

    protected override void OnEnable() => RenderWorld.Add(this);

    protected override void OnDisable() => RenderWorld.Remove(this);
}
