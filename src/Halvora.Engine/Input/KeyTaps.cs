namespace Halvora.Engine.Input;

/// <summary>
/// Keys pressed and let go again between two polls of the window (a tap quicker than the frame), handed out
/// one a frame in the order they came. The interface takes one key a frame (a move, or a submit): on a slow
/// frame a quick "left, enter" would otherwise be a move alone. The same key twice in a row gets a frame
/// between, so that it is seen going down twice. Keys still held at the poll are not taps: the held state
/// shows them already.
/// </summary>
internal sealed class KeyTaps
{
    /// <summary>Taps kept waiting at most; more in one go are dropped.</summary>
    public const int CAPACITY = 32;

    private readonly int[] _keys = new int[CAPACITY];
    private int _first;
    private int _count;
    private int _lastHandedOut;

    /// <summary>Taps still waiting for a frame.</summary>
    public int Waiting => _count;

    /// <summary>A key pressed and released since the last poll.</summary>
    public void Add(int key)
    {
        if (key <= 0 || _count == CAPACITY)
        {
            return;
        }

        _keys[(_first + _count) % CAPACITY] = key;
        _count++;
    }

    /// <summary>The key tapped in this frame, or 0 for none; called once a frame.</summary>
    public int Next()
    {
        if (_count == 0 || _keys[_first] == _lastHandedOut)
        {
            _lastHandedOut = 0;
            return 0;
        }

        var key = _keys[_first];
        _first = (_first + 1) % CAPACITY;
        _count--;
        _lastHandedOut = key;
        return key;
    }

    /// <summary>Forgets every waiting tap (the window lost the keyboard).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _lastHandedOut = 0;
    }
}
