using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// Everything to draw in one frame. Opaque copies of the same mesh, sub-mesh and material are gathered
/// into one batch (drawn instanced); transparent copies are kept apart and sorted back to front.
/// Storage is reused from frame to frame, so steady drawing allocates nothing.
/// </summary>
public sealed class DrawQueue
{
    // Room for a busy run from the start: each pooled copy with materials of its own is a batch of its
    // own, first seen whenever the pool first hands it out, and the lists reach their peak late.
    private const int BATCH_ROOM = 512;
    private const int DRAW_ROOM = 1024;

    private readonly Dictionary<BatchKey, Batch> _batchByKey = new(BATCH_ROOM);
    private readonly List<Batch> _batches = new(BATCH_ROOM);
    private readonly Stack<Batch> _spareBatches = new(BATCH_ROOM);
    private TransparentItem[] _transparent = new TransparentItem[DRAW_ROOM];
    private ParticleDraw[] _particles = new ParticleDraw[DRAW_ROOM];
    private TextDraw[] _texts = new TextDraw[64];

    public DrawQueue()
    {
        for (int i = 0; i < BATCH_ROOM; i++)
        {
            _spareBatches.Push(new Batch());
        }
    }

    public int BatchCount => _batches.Count;

    public int TransparentCount { get; private set; }

    public int ParticleDrawCount { get; private set; }

    public int TextCount { get; private set; }

    /// <summary>Number of opaque copies submitted this frame.</summary>
    public int OpaqueInstanceCount { get; private set; }

    internal List<Batch> Batches => _batches;

    internal ReadOnlySpan<TransparentItem> Transparent => _transparent.AsSpan(0, TransparentCount);

    internal ReadOnlySpan<ParticleDraw> Particles => _particles.AsSpan(0, ParticleDrawCount);

    internal ReadOnlySpan<TextDraw> Texts => _texts.AsSpan(0, TextCount);

    /// <summary>Empties the queue, keeping its storage.</summary>
    public void Clear()
    {
        foreach (var b in _batches)
        {
            b.Count = 0;
        }

        _batches.Clear();
        Array.Clear(_transparent, 0, TransparentCount);
        Array.Clear(_particles, 0, ParticleDrawCount);
        Array.Clear(_texts, 0, TextCount);
        TransparentCount = 0;
        ParticleDrawCount = 0;
        TextCount = 0;
        OpaqueInstanceCount = 0;
    }

    /// <summary>Draws sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> with <paramref name="material"/> at <paramref name="world"/>.</summary>
    public void Submit(Mesh mesh, int subMesh, Material material, in Matrix4x4 world)
    {
        if (material.IsDestroyed || mesh.GetSubMesh(subMesh).Count == 0)
        {
            return;
        }

        if (material.BlendMode == EBlendMode.Opaque)
        {
            var key = new BatchKey(mesh, subMesh, material);
            if (!_batchByKey.TryGetValue(key, out var batch))
            {
                batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
                batch.Use(mesh, subMesh, material);
                _batchByKey.Add(key, batch);
            }

            if (batch.Count == 0)
            {
                _batches.Add(batch);
            }

            batch.Add(world);
            OpaqueInstanceCount++;
            return;
        }

        if (TransparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }

        _transparent[TransparentCount++] = new TransparentItem(mesh, subMesh, material, world, 0f);
    }

    /// <summary>Draws <paramref name="count"/> particles: centre and size (xyz, w) and RGBA colour per particle.</summary>
    public void SubmitParticles(Vector4[] centerSize, Vector4[] colors, int count, Material material)
    {
        if (count <= 0 || material.IsDestroyed)
        {
            return;
        }

        if (ParticleDrawCount == _particles.Length)
        {
            Array.Resize(ref _particles, _particles.Length * 2);
        }

        _particles[ParticleDrawCount++] = new ParticleDraw(centerSize, colors, count, material);
    }

    /// <summary>Draws a label's laid-out text centred on <paramref name="position"/>.</summary>
    internal void SubmitText(string text, UI.TextLayout layout, Vector3 position, Quaternion rotation, bool faceCamera, Vector4 color)
    {
        if (string.IsNullOrEmpty(text) || color.W <= 0f)
        {
            return;
        }

        if (TextCount == _texts.Length)
        {
            Array.Resize(ref _texts, _texts.Length * 2);
        }

        _texts[TextCount++] = new TextDraw(layout, position, rotation, faceCamera, color);
    }

    /// <summary>Sorts the transparent items by render order, then far to near from <paramref name="viewPosition"/>.</summary>
    internal void SortTransparent(Vector3 viewPosition)
    {
        for (var i = 0; i < TransparentCount; i++)
        {
            ref var t = ref _transparent[i];
            var c = Vector3.Transform(t.Mesh.BoundsCenter, t.World);
            t = t with { Distance = Vector3.DistanceSquared(c, viewPosition) };
        }

        // A cached comparison: sorting through an IComparer wraps it in a new delegate on every call.
        _transparent.AsSpan(0, TransparentCount).Sort(TransparentItem.FarToNearOrder);
    }

    /// <summary>
    /// Orders the opaque batches by their nearest copy, near to far: what is drawn first hides what lies
    /// behind it from the depth test, so the dear lighting runs once for most pixels instead of once per
    /// surface stacked on them (a ship over the deck, the deck beyond a building).
    /// </summary>
    internal void SortOpaque(Vector3 viewPosition)
    {
        foreach (var b in _batches)
        {
            var nearest = float.MaxValue;
            var center = b.Mesh.BoundsCenter;
            for (var i = 0; i < b.Count; i++)
            {
                nearest = MathF.Min(nearest, Vector3.DistanceSquared(Vector3.Transform(center, b.Transforms[i]), viewPosition));
            }

            b.Distance = nearest;
        }

        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_batches).Sort(Batch.NearToFarOrder);
    }

    internal readonly record struct BatchKey(Mesh Mesh, int SubMesh, Material Material);

    internal sealed class Batch
    {
        public Mesh Mesh { get; private set; } = null!;

        public int SubMesh { get; private set; }

        public Material Material { get; private set; } = null!;

        /// <summary>Gives a spare batch its key.</summary>
        public void Use(Mesh mesh, int subMesh, Material material)
        {
            Mesh = mesh;
            SubMesh = subMesh;
            Material = material;
        }

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

        public int Count { get; set; }

        /// <summary>Squared distance of the nearest copy's centre from the camera, set by <see cref="SortOpaque"/>.</summary>
        public float Distance { get; set; }

        public static readonly Comparison<Batch> NearToFarOrder = (a, b) => a.Distance.CompareTo(b.Distance);

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                var t = Transforms;
                Array.Resize(ref t, t.Length * 2);
                Transforms = t;
            }

            Transforms[Count++] = m;
        }
    }

    internal readonly record struct TransparentItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, float Distance)
    {
        public static readonly Comparison<TransparentItem> FarToNearOrder = FarToNear;

        private static int FarToNear(TransparentItem a, TransparentItem b)
        {
            var c = a.Material.RenderOrder.CompareTo(b.Material.RenderOrder);
            return c != 0 ? c : b.Distance.CompareTo(a.Distance);
        }
    }

    internal readonly record struct ParticleDraw(Vector4[] CenterSize, Vector4[] Colors, int Count, Material Material);

    internal readonly record struct TextDraw(UI.TextLayout Layout, Vector3 Position, Quaternion Rotation, bool FaceCamera, Vector4 Color);
}
