using Halvora.Engine.Scene;
namespace Halvora.Engine.UI;

/// <summary>
/// Fades and locks a UI subtree: <see cref="alpha"/> multiplies down the hierarchy with the groups
/// above; a group that is not <see cref="interactable"/> switches every control below it off (they
/// still catch the pointer, so nothing behind them gets it); one that does not
/// <see cref="blocksPointer"/> lets the pointer pass through its whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>0 invisible to 1 opaque.</summary>
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksPointer = true;

    /// <summary>Starts afresh instead of multiplying with the groups above.</summary>
    public bool ignoreParentGroups;

    protected override void OnCreate() => SceneObject.GetOrAddComponent<UIRect>()._group = this;
}
