/*
 * Clones a scene object, its descendants and their components in three ordered passes that share
 * one map from each original to its copy. CopyTree first builds the whole hierarchy outside the
 * scene and fills the map. FieldCopier then copies the authored fields, using the map to redirect
 * references into the copy and adding the arrays, lists and serialisable objects it duplicates.
 * Only then does the copy join its parent or the scene roots, because that step can run component
 * hooks, which must see finished fields.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Halvora.Engine.Scene;

/// <summary>
/// Instantiation: copies a scene object's hierarchy. Every component of the copy is constructed afresh
/// (so run-time fields start at their constructor defaults), then its authored fields
/// (<see cref="AuthoredFields"/>) are copied:
/// <list type="bullet">
/// <item>references to scene objects and components inside the copied hierarchy point to the copy's counterparts;</item>
/// <item>references to anything else (profiles, materials, meshes, other templates, objects elsewhere) are kept;</item>
/// <item>lists and arrays are new, copied element by element by these same rules;</item>
/// <item>instances of [Serializable] classes and structs are copied deeply, field by field;</item>
/// <item>strings, numbers, enumerations and plain structs are copied as values.</item>
/// </list>
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Keys compare by identity, so two distinct objects whose Equals says they match still get
    /// separate copies.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent) =>
        InstantiateWithMap(original, parent, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    public static T Instantiate<T>(T original, Transform? parent) where T : Component
    {
        // The map is kept here because it is what leads from the original component to its
        // counterpart. The component must not have been destroyed: CopyTree skips such components,
        // and the lookup would then throw.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        InstantiateWithMap(original.SceneObject, parent, map);
        return (T)map[original];
    }

    private static SceneObject InstantiateWithMap(SceneObject original, Transform? parent, Dictionary<object, object> map)
    {
        if (!original.Exists)
        {
            throw new InvalidOperationException($"cannot instantiate destroyed object {original.Name}");
        }
        using var traced = Diagnostics.AllocationTrace.Enter("instantiate", original.Name);
        var copy = CopyTree(original, map);
        copy.Name = original.Name + "(Clone)";
        var copier = new FieldCopier(map);
        // Takes a snapshot of the pairs because CopyValue adds entries to the map, which must not
        // happen while the map is being enumerated. Transforms are left out, as CopyTree has
        // already copied their pose and links.
        var components = new List<(Component, Component)>();
        foreach (var pair in map)
        {
            if (pair.Key is Component src && pair.Key is not Transform)
            {
                components.Add((src, (Component)pair.Value));
            }
        }
        foreach (var (src, dst) in components)
        {
            copier.CopyAuthored(src, dst);
        }
        if (parent != null)
        {
            // AdoptChild only links the transforms; OnParentChanged then takes over the parent's
            // scene membership and activates the copy if appropriate. Under a template parent the
            // copy stays outside the scene and no hooks run.
            parent.AdoptChild(copy.Transform);
            copy.OnParentChanged(null);
        }
        else
        {
            copy.EnterSceneAsRoot();
        }
        return copy;
    }

    /// <summary>
    /// Records each object in the map before going down to its children. The new objects are
    /// detached, so nothing is registered as a root or activated while the tree is incomplete.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        dst.CopyStateFrom(src);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalPose(src.Transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || !c.Exists)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.SetEnabledSilently(c.Enabled);
            // Attaching silently raises no ComponentAdded event and runs no hooks; the clone's
            // authored fields are still at their constructor defaults here.
            dst.AttachSilently(clone);
            map[c] = clone;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = CopyTree(src.Transform.GetChild(i).SceneObject, map);
            dst.Transform.AdoptChild(child.Transform);
        }
        return dst;
    }

    /// <summary>Copies field values by the rules above; one per instantiation, remembering deep copies made.</summary>
    private sealed class FieldCopier(Dictionary<object, object> map)
    {
        public void CopyAuthored(object src, object dst)
        {
            foreach (var f in AuthoredFields.Of(src.GetType()))
            {
                f.SetValue(dst, CopyValue(f.GetValue(src)));
            }
        }

        private object? CopyValue(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case string:
                    return value;
                case SceneObject or Component:
                    // A reference into the copied hierarchy finds its counterpart; one to an
                    // object elsewhere has no entry and is kept.
                    return map.TryGetValue(value, out var counterpart) ? counterpart : value;
                case Delegate:
                    // Handlers are not carried over: the copy's field is set to null.
                    return null;
            }
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum)
            {
                return value;
            }
            if (map.TryGetValue(value, out var made))
            {
                return made; // a serialisable value referenced twice stays shared within the copy
            }
            if (value is Array array)
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                // Registered before the elements are copied, so an array reached again through its
                // own contents resolves to this copy instead of recursing without end. Lists and
                // serialisable objects below do the same.
                map[value] = copy;
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i)), i);
                }
                return copy;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var src = (IList)value;
                // The count is passed as capacity only; the list starts empty and is filled by
                // Add.
                var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                map[value] = copy;
                foreach (var item in src)
                {
                    copy.Add(CopyValue(item));
                }
                return copy;
            }
            if (type.IsValueType)
            {
                // Field types decide here, not the Serializable attribute.
                return NeedsDeepCopy(type) ? DeepCopyStruct(value, type) : value;
            }
            if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
            {
                var copy = CreateBlank(type);
                map[value] = copy;
                CopyAuthored(value, copy);
                return copy;
            }
            return value; // an asset (profile, material, mesh …): shared
        }

        /// <summary>
        /// Copies every instance field, private ones included, rather than just the authored ones.
        /// The struct stays boxed throughout so that each SetValue changes the same instance.
        /// </summary>
        private object DeepCopyStruct(object value, Type type)
        {
            object boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                f.SetValue(boxed, CopyValue(f.GetValue(value)));
            }
            return boxed;
        }

        /// <summary>
        /// True when the struct holds, directly or in a nested struct, a reference other than a
        /// string. Three floats, or an int and a string, give false; a float[] field gives true.
        /// Strings are immutable and can be shared.
        /// </summary>
        private static bool NeedsDeepCopy(Type type)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                if (!ft.IsValueType || (!ft.IsPrimitive && !ft.IsEnum && ft != type && NeedsDeepCopy(ft)))
                {
                    if (ft != typeof(string))
                    {
                        return true;
                    }
                }
            }
            return false;
        }

        /// <summary>
        /// Prefers a parameterless constructor, even a private one, so fields that are not authored
        /// get their defaults. Without one, no initialisers run and those fields stay zero or null.
        /// </summary>
        private static object CreateBlank(Type type)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return ctor != null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        }
    }
}
