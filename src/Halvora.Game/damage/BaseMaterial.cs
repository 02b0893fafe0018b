using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// Gives an object a private copy of <see cref="material"/> and can put it on a set of mesh renderers.
/// Every material slot of a renderer is covered: the first slot takes the copy, each further slot (a
/// glow sub-mesh, say) a private copy of its own authored material, and value changes go to all of
/// them. The renderers get their authored materials back when the object is disabled, so that a pooled
/// object starts its next life as authored. Shared materials are never modified.
/// </summary>
public class BaseMaterial : Component
{
    /// <summary>The source material.</summary>
    public Material material = null!;

    /// <summary>The renderers this changer controls.</summary>
    public List<MeshRenderer> renderers = [];

    protected Material? _material;

    /// <summary>Per renderer, the authored material of each slot.</summary>
    private Material[][] _authored = [];

    /// <summary>Per renderer, the private copy used in each slot (slot 0 is <see cref="_material"/>).</summary>
    private Material[][] _slots = [];

    private bool _applied;

    /// <summary>This component's private copy of <see cref="material"/>; null before creation.</summary>
    public Material? OwnMaterial => _material;

    /// <summary>Replaces the renderers with <paramref name="array"/>'s, in order; none leaves the list empty.</summary>
    public void SetRenderers(MeshRenderer[]? array)
    {
        RestoreMaterials();
        renderers.Clear();
        if (array != null)
        {
            renderers.AddRange(array);
        }
        if (_material != null)
        {
            RecordSlots();
        }
    }

    /// <summary>Fills <see cref="renderers"/> with every mesh renderer under the object, inactive ones included.</summary>
    public void UpdateRenderers()
    {
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
    }

    /// <summary>Puts the private copies on every slot of every renderer, in list order.</summary>
    public virtual void ApplyMaterial()
    {
        for (int r = 0; r < renderers.Count; r++)
        {
            var slots = renderers[r].sharedMaterials;
            var own = _slots[r];
            for (int i = 0; i < slots.Count && i < own.Length; i++)
            {
                slots[i] = own[i];
            }
        }
        _applied = true;
    }

    /// <summary>Sets a float on every private copy.</summary>
    protected internal void SetFloat(int id, float value)
    {
        _material?.SetFloat(id, value);
        for (int r = 0; r < _slots.Length; r++)
        {
            var own = _slots[r];
            for (int i = 0; i < own.Length; i++)
            {
                if (!ReferenceEquals(own[i], _material))
                {
                    own[i].SetFloat(id, value);
                }
            }
        }
    }

    /// <summary>Sets a colour on every private copy.</summary>
    protected internal void SetColor(int id, Color value)
    {
        _material?.SetColor(id, value);
        for (int r = 0; r < _slots.Length; r++)
        {
            var own = _slots[r];
            for (int i = 0; i < own.Length; i++)
            {
                if (!ReferenceEquals(own[i], _material))
                {
                    own[i].SetColor(id, value);
                }
            }
        }
    }

    /// <summary>Puts the private copy in every slot that still holds its authored material.</summary>
    protected void ApplyWhereAuthored()
    {
        for (int r = 0; r < renderers.Count && r < _slots.Length; r++)
        {
            var slots = renderers[r].sharedMaterials;
            for (int i = 0; i < slots.Count && i < _slots[r].Length; i++)
            {
                if (ReferenceEquals(slots[i], _authored[r][i]))
                {
                    slots[i] = _slots[r][i];
                    _applied = true;
                }
            }
        }
    }

    protected override void OnCreate()
    {
        _material = new Material(material);
        RecordSlots();
    }

    protected override void OnDisable() => RestoreMaterials();

    protected override void OnDestroy()
    {
        _material?.Destroy();
        for (int r = 0; r < _slots.Length; r++)
        {
            for (int i = 0; i < _slots[r].Length; i++)
            {
                if (!ReferenceEquals(_slots[r][i], _material))
                {
                    _slots[r][i].Destroy();
                }
            }
        }
    }

    /// <summary>Remembers the authored material of every slot and makes the private copies.</summary>
    protected void RecordSlots(bool withCopies = true)
    {
        _authored = new Material[renderers.Count][];
        _slots = new Material[renderers.Count][];
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var slots = renderer.sharedMaterials;
            _authored[r] = new Material[slots.Count];
            _slots[r] = new Material[withCopies ? slots.Count : 0];
            for (int i = 0; i < slots.Count; i++)
            {
                // A sibling changer created earlier may already have put its copy in the slot.
                var authored = FindAuthored(renderer, i) ?? slots[i];
                _authored[r][i] = authored;
                if (withCopies)
                {
                    _slots[r][i] = i == 0 && _material != null ? _material : new Material(authored);
                }
            }
        }
    }

    /// <summary>Puts the authored materials back, if this changer had put its copies on.</summary>
    protected void RestoreMaterials()
    {
        if (!_applied)
        {
            return;
        }
        _applied = false;
        for (int r = 0; r < renderers.Count && r < _authored.Length; r++)
        {
            var slots = renderers[r].sharedMaterials;
            var authored = _authored[r];
            for (int i = 0; i < slots.Count && i < authored.Length; i++)
            {
                slots[i] = authored[i];
            }
        }
    }

    /// <summary>The authored material another changer on this object recorded for the slot, if any.</summary>
    protected Material? FindAuthored(MeshRenderer renderer, int slot)
    {
        var siblings = SceneObject.GetComponents<BaseMaterial>();
        foreach (var other in siblings)
        {
            if (other == this)
            {
                continue;
            }
            int index = other.renderers.IndexOf(renderer);
            if (index >= 0 && index < other._authored.Length && slot < other._authored[index].Length)
            {
                return other._authored[index][slot];
            }
        }
        return null;
    }
}
