/*
 * Reflects once over a component class to find which of Component's virtual hooks it overrides,
 * and caches the result per type, so that Lifecycle can test a bit before listing or calling a
 * component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Halvora.Engine.Scene;

/// <summary>What the engine knows about a component class: the hooks it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> _cache = new();

    /// <summary>
    /// Matched as text against Component's methods: a hook renamed only there leaves its bit unset
    /// without a compile error.
    /// </summary>
    private static readonly (string Method, Hooks Hook)[] _hookMethods =
    [
        ("OnCreate", Hooks.Create),
        ("OnEnable", Hooks.Enable),
        ("OnDisable", Hooks.Disable),
        ("OnStart", Hooks.Start),
        ("OnUpdate", Hooks.Update),
        ("OnPhysicsStep", Hooks.PhysicsStep),
        ("OnLateUpdate", Hooks.LateUpdate),
        ("OnTriggerEnter", Hooks.TriggerEnter),
        ("OnCollision", Hooks.Collision),
        ("OnDestroy", Hooks.Destroy),
        ("OnApplicationQuit", Hooks.ApplicationQuit),
    ];

    public Hooks Overridden { get; }

    private ComponentTypeInfo(Type type)
    {
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, hook) in _hookMethods)
        {
            foreach (var m in type.GetMethods(FLAGS))
            {
                // GetMethods also returns inherited methods, so an override in an intermediate
                // base class counts; the base-definition test rejects a method that merely shares
                // a hook's name.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    Overridden |= hook;
                    break;
                }
            }
        }
    }

    public static ComponentTypeInfo Of(Type type) => _cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// With several flags combined, true if any one is overridden.
    /// </summary>
    public bool Has(Hooks hook) => (Overridden & hook) != 0;
}
