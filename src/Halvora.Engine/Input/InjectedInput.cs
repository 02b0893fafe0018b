using System.Numerics;

namespace Halvora.Engine.Input;

/// <summary>Input set by code: the headless host's source, for tests and benchmarks.</summary>
public sealed class InjectedInput : IInputSource
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _keys = [];
    private float _pendingScroll;

    public bool PointerHeld { get; set; }

    public Vector2 PointerPosition { get; set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Sets an axis value that stays until changed.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
    }

    /// <summary>Adds wheel movement to the next frame.</summary>
    public void Scroll(float amount) => _pendingScroll += amount;

    public void Clear()
    {
        _axes.Clear();
        _keys.Clear();
        PointerHeld = false;
        _pendingScroll = 0;
    }

    public void Poll()
    {
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0;
    }

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public bool IsKeyHeld(Key key) => _keys.Contains(key);
}
