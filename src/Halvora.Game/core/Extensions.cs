using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>Small helpers used all over the game.</summary>
public static partial class Extensions
{
    /// <summary>A random item of the list, or the empty value if the list has none.</summary>
    public static T? Random<T>(this IList<T> list)
    {
        int count = list.Count;
        return count == 0 ? default : list[Engine.Mathematics.Random.Range(0, count)];
    }

    /// <summary>Activates or deactivates the scene object that carries <paramref name="target"/>.</summary>
    public static void SetActive(this Component target, bool active) => target.SceneObject.SetActive(active);

    /// <summary>Destroys the scene object that carries the component: at once, or at the end of the frame.</summary>
    public static void DestroyGameObject(this Component component, bool immediate = false)
    {
        if (immediate)
        {
            component.SceneObject.DestroyImmediate();
        }
        else
        {
            component.SceneObject.Destroy();
        }
    }

    /// <summary>The object's component of type <typeparamref name="T"/>, added first if it has none.</summary>
    public static T GetOrAddComponent<T>(this Component target) where T : Component, new() => target.SceneObject.GetOrAddComponent<T>();
}
