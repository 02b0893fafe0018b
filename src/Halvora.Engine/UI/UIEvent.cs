using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// An event of a control without arguments (a click): authored bindings first, then run-time
/// listeners, in the order they were added. A handler that throws is reported like a hook.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    public List<UIEventBinding> bindings = [];

    private List<Action>? _listeners;

    public int ListenerCount => bindings.Count + (_listeners?.Count ?? 0);

    public void AddListener(Action listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Binds a parameterless method of <paramref name="target"/> by name (authored content).</summary>
    public void Bind(Component target, string method) => bindings.Add(new UIEventBinding { target = target, method = method });

    public void Invoke()
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            try
            {
                (bindings[i].Resolve(null) as Action)?.Invoke();
            }
            catch (Exception e)
            {
                HookErrors.Report(e, $"UI event handler {bindings[i].method}");
            }
        }
        if (_listeners == null)
        {
            return;
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                HookErrors.Report(e, "UI event listener");
            }
        }
    }
}
