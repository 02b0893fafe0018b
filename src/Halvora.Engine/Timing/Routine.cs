using Halvora.Engine.Scene;

namespace Halvora.Engine.Timing;

/// <summary>A running timed routine, owned by a component.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait>? _body;
    internal Wait.EKind _kind;
    internal double _until;
    internal int _frameYielded;
    internal long _stepYielded;
    internal Routine? _other;
    internal int _index = -1;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning => _body != null;
}
