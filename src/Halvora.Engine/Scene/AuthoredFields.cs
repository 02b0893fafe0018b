using System.Collections.Concurrent;
using System.Reflection;

namespace Halvora.Engine.Scene;

/// <summary>
/// The one rule for which fields hold authored values, copied when a template is instantiated:
/// every instance field that is public, not read-only, not of a delegate type and not marked
/// <see cref="NonSerializedAttribute"/>, plus any instance field marked <see cref="AuthoredAttribute"/>.
/// Everything else is run-time state and starts at the constructor's defaults in a copy.
/// Fields of the engine's own base classes (<see cref="Component"/>) are never included.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => _cache.GetOrAdd(type, Collect);

    public static bool IsAuthored(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral)
        {
            return false;
        }
        if (f.IsDefined(typeof(AuthoredAttribute), inherit: false))
        {
            return true;
        }
        return f.IsPublic
            && !f.IsInitOnly
            && !typeof(Delegate).IsAssignableFrom(f.FieldType)
            && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false);
    }

    private static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(FLAGS))
            {
                if (IsAuthored(f))
                {
                    result.Add(f);
                }
            }
        }
        return [.. result];
    }
}
