using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Content.Scene;

/// <summary>Template pieces the builders share.</summary>
internal static class SceneTemplates
{
    /// <summary>An empty template under <paramref name="parent"/>, placed at <paramref name="at"/> in the parent's space.</summary>
    public static SceneObject Child(Transform parent, string name, Vector3 at)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        return o;
    }
}
