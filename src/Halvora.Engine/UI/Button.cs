using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>A push button: raises <see cref="OnClick"/> when clicked, or submitted while focused.</summary>
public sealed class Button : Selectable
{
    [Authored]
    private UIEvent _onClick = new();

    public UIEvent OnClick => _onClick;

    /// <summary>Clicks the button as the pointer would (nothing when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            _onClick.Invoke();
        }
    }

    internal override void OnPointerClick() => Click();

    internal override void OnSubmit() => Click();
}
