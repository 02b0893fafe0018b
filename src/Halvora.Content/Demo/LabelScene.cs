using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Content.Demo;

/// <summary>
/// A fixed scene for the render test of text in the scene: on black, a white label "GATE 42" in the
/// display face above a red heart from the icon face, both facing the camera, and a cyan value turned
/// along its transform on the right.
/// </summary>
public static class LabelScene
{
    public static void Build()
    {
        RenderSettings.FogEnabled = false;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.Black;
        cam.fieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 0f, -8f);
        Label("GATE 42", new Vector3(0f, 1.6f, 0f), 1.2f, Color.White, null, faceCamera: true);
        Label(IconGlyphs.HEART, new Vector3(0f, -1.4f, 0f), 2.4f, new Color(1f, 0.1f, 0.1f), null, faceCamera: true);
        var value = Label("x3", new Vector3(3.6f, -1.4f, 0f), 1f, new Color(0.2f, 0.9f, 1f), UIFonts.Text, faceCamera: false);
        value.Transform.Rotation = Rotation.Euler(0f, -25f, 0f);
    }

    private static TextLabel Label(string text, Vector3 at, float size, Color color, UIFont? font, bool faceCamera)
    {
        var label = new SceneObject("Label " + text).AddComponent<TextLabel>();
        label.text = text;
        label.size = size;
        label.color = color;
        label.font = font;
        label.faceCamera = faceCamera;
        label.Transform.Position = at;
        return label;
    }
}
