using Halvora.Engine.Scene;

namespace Halvora.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh (the last material repeats for extra sub-meshes).
/// <see cref="SharedMaterial"/> is the material as authored, shared by every renderer using it;
/// reading <see cref="Material"/> gives this renderer its own copy, made on first access.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;

    /// <summary>Shared materials, one per sub-mesh.</summary>
    public List<Material> sharedMaterials = new();

    private Material[]? _own;

    public Material? SharedMaterial
    {
        get => sharedMaterials.Count > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Count == 0)
            {
                sharedMaterials.Add(value!);
            }
            else
            {
                sharedMaterials[0] = value!;
            }

            _own = null;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first access and put in its place).</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copy of material slot <paramref name="index"/>, made on first access.</summary>
    public Material GetMaterial(int index)
    {
        var shared = sharedMaterials[index];
        _own ??= new Material[sharedMaterials.Count];
        if (_own.Length < sharedMaterials.Count)
        {
            Array.Resize(ref _own, sharedMaterials.Count);
        }

        if (_own[index] == null || !ReferenceEquals(_own[index], shared))
        {
            _own[index] = new Material(shared);
            sharedMaterials[index] = _own[index];
        }

        return _own[index];
    }

    // A copy made in advance is drawn only once a pool hands it out: its mesh is uploaded before that.
    protected override void OnCreate()
    {
        if (mesh != null)
        {
            RenderWorld.WillDraw(mesh);
            if (mesh.LowDetail != null)
            {
                RenderWorld.WillDraw(mesh.LowDetail);
            }
        }
    }

    protected override void OnEnable() => RenderWorld.Add(this);

    protected override void OnDisable() => RenderWorld.Remove(this);

    protected override void OnDestroy()
    {
        if (_own != null)
        {
            foreach (var m in _own)
            {
                m?.Destroy();
            }
        }
    }

    internal void Submit(DrawQueue queue)
    {
        if (mesh == null || sharedMaterials.Count == 0)
        {
            return;
        }

        var world = Transform.LocalToWorld;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = sharedMaterials[Math.Min(s, sharedMaterials.Count - 1)];
            if (m != null)
            {
                queue.Submit(mesh, s, m, world);
            }
        }
    }
}
