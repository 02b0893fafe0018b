using System.Reflection;
using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// A handler bound in authored content: a method of a component, by name. Kept in templates and
/// redirected to the copy's component on instantiation, unlike run-time listeners.
/// </summary>
[Serializable]
public sealed class UIEventBinding
{
    public Component? target;
    public string method = "";

    private Delegate? _handler;
    private Component? _resolvedFor;

    internal Delegate? Resolve(Type? argument)
    {
        if (target == null || !target.Exists)
        {
            return null;
        }
        if (_resolvedFor == target && _handler != null)
        {
            return _handler;
        }
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = target.GetType();
        MethodInfo? m = argument != null ? type.GetMethod(method, FLAGS, [argument]) : null;
        if (m != null)
        {
            _handler = m.CreateDelegate(typeof(Action<>).MakeGenericType(argument!), target);
        }
        else
        {
            m = type.GetMethod(method, FLAGS, Type.EmptyTypes)
                ?? throw new MissingMethodException(type.Name, method);
            _handler = m.CreateDelegate<Action>(target);
        }
        _resolvedFor = target;
        return _handler;
    }
}
