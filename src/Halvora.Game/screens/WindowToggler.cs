using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>
/// Keeps one of its windows shown and gives the menu a row of buttons, one per window that is not shown.
/// A button shows the icon of the window it leads to; after a click it leads back to the window that was
/// shown before.
/// </summary>
public sealed class WindowToggler : Component
{
    public List<WindowItem> items = [];

    /// <summary>One per window that is not the default, by index.</summary>
    public List<ButtonFadeAnimation> buttons = [];

    private readonly List<WindowItem> _buttonToWindow = [];

    /// <summary>The window shown now, or null before the toggler was first enabled.</summary>
    public WindowItem? Shown { get; private set; }

    /// <summary>A window other than the default one is shown.</summary>
    public bool IsAwayFromDefault => Shown is { IsDefault: false };

    /// <summary>The window button <paramref name="index"/> leads to now.</summary>
    public WindowItem LeadsTo(int index) => _buttonToWindow[index];

    protected override void OnCreate()
    {
        foreach (var item in items)
        {
            item.Window.SceneObject.SetActive(false);
            if (!item.IsDefault)
            {
                // Keyboard and gamepad focus stays inside an open window; Escape leads out of it.
                item.Window.SceneObject.GetOrAddComponent<FocusScope>();
            }
        }
    }

    protected override void OnEnable()
    {
        foreach (var item in items)
        {
            if (item.IsDefault)
            {
                item.Window.Show(true);
                Shown = item;
                foreach (var button in buttons)
                {
                    button.SetInactiveIcon(item.Icon, item.Font);
                }
            }
            else
            {
                item.Window.Hide(true);
            }
        }
        _buttonToWindow.Clear();
        int j = 0;
        foreach (var item in items)
        {
            if (item.IsDefault)
            {
                continue;
            }
            _buttonToWindow.Add(item);
            if (j < buttons.Count)
            {
                buttons[j].SetActiveIcon(item.Icon, item.Font);
            }
            j++;
        }
    }

    public void ButtonClick(int index)
    {
        SoundManager.Instance?.ButtonClick();
        var target = _buttonToWindow[index];
        foreach (var item in items)
        {
            if (item != target && item.Window.Active)
            {
                buttons[index].SetActiveIcon(item.Icon, item.Font);
                item.Window.Hide(false);
                _buttonToWindow[index] = item;
            }
        }
        target.Window.Show(false);
        Shown = target;
        foreach (var button in buttons)
        {
            button.SetInactiveIcon(target.Icon, target.Font);
        }
        MoveFocus(index, target);
    }

    /// <summary>Back to the default window, as its button would; false when it is shown already.</summary>
    public bool ShowDefault()
    {
        if (!IsAwayFromDefault)
        {
            return false;
        }
        for (int i = 0; i < _buttonToWindow.Count; i++)
        {
            if (_buttonToWindow[i].IsDefault)
            {
                buttons[i].ButtonClick();
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A window that opens takes the keyboard and gamepad focus to its first control; back on the default
    /// window, focus returns to the button that opened the window just left, which now leads to it again.
    /// </summary>
    private void MoveFocus(int index, WindowItem target)
    {
        bool visible = Selectable.FocusVisible;
        if (target.IsDefault)
        {
            buttons[index].GetComponent<Selectable>()?.Select(visible);
        }
        else
        {
            target.Window.FirstControl()?.Select(visible);
        }
    }
}
