using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// An event of a control with the new value (a toggle's state, a slider's value). A bound method may
/// take the value or nothing.
/// </summary>
[Serializable]
public sealed class UIEvent<T>
{
    public List<UIEventBinding> bindings = [];

    private List<Action<T>>? _listeners;

    public int ListenerCount => bindings.Count + (_listeners?.Count ?? 0);

    public void AddListener(Action<T> listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Binds a method of <paramref name="target"/> taking a <typeparamref name="T"/> or nothing, by name.</summary>
    public void Bind(Component target, string method) => bindings.Add(new UIEventBinding { target = target, method = method });

    public void Invoke(T value)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            try
            {
                switch (bindings[i].Resolve(typeof(T)))
                {
                    case Action<T> withValue:
                        withValue(value);
                        break;
                    case Action plain:
                        plain();
                        break;
                }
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
                _listeners[i](value);
            }
            catch (Exception e)
            {
                HookErrors.Report(e, "UI event listener");
            }
        }
    }
}
