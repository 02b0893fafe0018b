using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// Keeps keyboard and gamepad focus inside its subtree while it is active and interactable: the topmost
/// such scope (the last one drawn) is the only place focus steps, Tab and Enter reach. A modal prompt or
/// an open window carries one. The pointer is not confined.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Holds focus from the moment it is shown, while still fading in (a modal prompt); otherwise only once interactable.</summary>
    public bool whileLocked;

    protected override void OnCreate() => SceneObject.GetOrAddComponent<UIRect>()._focusScope = this;
}
