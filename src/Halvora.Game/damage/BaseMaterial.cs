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

    /// <summary>Per renderer, the authored material of each slot; the first <see cref="_recorded"/> are in use.</summary>
    private Material[][] _authored = [];

    /// <summary>Per renderer, the private copy used in each slot (slot 0 is <see cref="_material"/>).</summary>
    private Material[][] _slots = [];

    /// <summary>How many renderers the slot tables describe; the tables keep their room for the next set.</summary>
    private int _recorded;

    /// <summary>The private copy made of each authored material, kept for the next set of renderers (a pooled tower's next stack).</summary>
    private readonly Dictionary<Material, Material> _copies = new(ReferenceEqualityComparer.Instance);

    private readonly List<BaseMaterial> _siblings = [];

    private bool _applied;

    /// <summary>This component's private copy of <see cref="material"/>; null before creation.</summary>
    public Material? OwnMaterial => _material;

    /// <summary>Replaces the renderers with <paramref name="list"/>'s, in order; none leaves the list empty.</summary>
    public void SetRenderers(IReadOnlyList<MeshRenderer>? list)
    {
        RestoreMaterials();
        renderers.Clear();
        if (list != null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                renderers.Add(list[i]);
            }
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

    /// <summary>Sets a float on every private copy, those kept for later renderers too.</summary>
    protected internal void SetFloat(int id, float value)
    {
        _material?.SetFloat(id, value);
        foreach (var copy in _copies.Values)
        {
            copy.SetFloat(id, value);
        }
    }

    /// <summary>Sets a colour on every private copy, those kept for later renderers too.</summary>
    protected internal void SetColor(int id, Color value)
    {
        _material?.SetColor(id, value);
        foreach (var copy in _copies.Values)
        {
            copy.SetColor(id, value);
        }
    }

    /// <summary>
    /// Gives every private copy the values this changer sets when enabled, so that enabling it later adds
    /// no entry to a copy's values.
    /// </summary>
    protected virtual void SetStartValues()
    {
    }

    /// <summary>Puts the private copy in every slot that still holds its authored material.</summary>
    protected void ApplyWhereAuthored()
    {
        for (int r = 0; r < renderers.Count && r < _recorded; r++)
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
        foreach (var copy in _copies.Values)
        {
            copy.Destroy();
        }
        _copies.Clear();
    }

    /// <summary>Remembers the authored material of every slot and makes the private copies.</summary>
    protected void RecordSlots(bool withCopies = true)
    {
        // The tables grow to the largest set seen and are reused after that, as are the copies: a
        // pooled object given new renderers again and again makes nothing new once it has seen them all.
        if (_authored.Length < renderers.Count)
        {
            Array.Resize(ref _authored, renderers.Count);
            Array.Resize(ref _slots, renderers.Count);
        }
        _recorded = renderers.Count;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var slots = renderer.sharedMaterials;
            if (_authored[r] == null || _authored[r].Length != slots.Count)
            {
                _authored[r] = new Material[slots.Count];
            }
            int copies = withCopies ? slots.Count : 0;
            if (_slots[r] == null || _slots[r].Length != copies)
            {
                _slots[r] = copies == 0 ? [] : new Material[copies];
            }
            for (int i = 0; i < slots.Count; i++)
            {
                // A sibling changer created earlier may already have put its copy in the slot.
                var authored = FindAuthored(renderer, i) ?? slots[i];
                _authored[r][i] = authored;
                if (withCopies)
                {
                    _slots[r][i] = i == 0 && _material != null ? _material : CopyOf(authored);
                }
            }
        }
    }

    /// <summary>
    /// Makes the private copies for the further slots (from the second on) of <paramref name="renderers"/>,
    /// renderers this changer may be given later: an object whose renderers change in play (a tower
    /// stacked anew from random modules) then makes none in play.
    /// </summary>
    public void PrepareCopies(List<MeshRenderer> renderers)
    {
        foreach (var renderer in renderers)
        {
            var slots = renderer.sharedMaterials;
            for (int i = 1; i < slots.Count; i++)
            {
                CopyOf(slots[i]);
            }
        }
        SetStartValues();
    }

    /// <summary>This changer's private copy of <paramref name="authored"/>, made the first time it is needed.</summary>
    private Material CopyOf(Material authored)
    {
        if (!_copies.TryGetValue(authored, out var copy))
        {
            copy = new Material(authored);
            _copies.Add(authored, copy);
        }
        return copy;
    }

    /// <summary>Puts the authored materials back, if this changer had put its copies on.</summary>
    protected void RestoreMaterials()
    {
        if (!_applied)
        {
            return;
        }
        _applied = false;
        for (int r = 0; r < renderers.Count && r < _recorded; r++)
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
        _siblings.Clear();
        SceneObject.GetComponents(_siblings);
        foreach (var other in _siblings)
        {
            if (other == this)
            {
                continue;
            }
            int index = other.renderers.IndexOf(renderer);
            if (index >= 0 && index < other._recorded && slot < other._authored[index].Length)
            {
                return other._authored[index][slot];
            }
        }
        return null;
    }
}
