/*
 * Compiles the box shader for one variant key and keeps each uniform's location, so that drawing
 * code need not look them up by name again.
 */
using Halvora.Engine.Diagnostics;
using Raylib_cs;

namespace Halvora.Engine.UI;

/// <summary>One compiled variant of the box shader (<see cref="UIShapeVariant"/>) and its uniforms' locations.</summary>
internal sealed class UIShapeProgram
{
    public readonly Shader Shader;
    public readonly int HalfSize;
    public readonly int Radius;
    public readonly int OutlineWidth;
    public readonly int Softness;
    public readonly int PxPerUnit;
    public readonly int ColorTop;
    public readonly int ColorBottom;
    public readonly int OutlineColor;
    public readonly int FillAmount;
    public readonly int FillFlip;
    public readonly int UvRect;

    public UIShapeProgram(int key)
    {
        Key = key;
        // With no vertex source given, raylib uses its default vertex shader, which passes on the
        // fragTexCoord and fragColor this source reads.
        Shader = Raylib.LoadShaderFromMemory(null, UIShapeVariant.Source(key));
        if (!Raylib.IsShaderValid(Shader))
        {
            // A failure is only logged; construction goes on and the locations are still looked
            // up.
            Log.Error($"UI box shader variant {key} failed to compile");
        }
        // The GLSL compiler may drop a uniform the variant does not use, and its location is then
        // -1: key 0 has no outline code, so outlineWidth can be missing.
        HalfSize = Raylib.GetShaderLocation(Shader, "halfSize");
        Radius = Raylib.GetShaderLocation(Shader, "radius");
        OutlineWidth = Raylib.GetShaderLocation(Shader, "outlineWidth");
        Softness = Raylib.GetShaderLocation(Shader, "softness");
        PxPerUnit = Raylib.GetShaderLocation(Shader, "pxPerUnit");
        ColorTop = Raylib.GetShaderLocation(Shader, "colorTop");
        ColorBottom = Raylib.GetShaderLocation(Shader, "colorBottom");
        OutlineColor = Raylib.GetShaderLocation(Shader, "outlineColor");
        FillAmount = Raylib.GetShaderLocation(Shader, "fillAmount");
        FillFlip = Raylib.GetShaderLocation(Shader, "fillFlip");
        UvRect = Raylib.GetShaderLocation(Shader, "uvRect");
    }

    public int Key { get; }
}
