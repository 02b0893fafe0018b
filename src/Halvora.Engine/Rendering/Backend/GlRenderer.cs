using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// Draws a <see cref="DrawQueue"/> with rlgl: shadow map pass, opaque batches, transparent items back to
/// front, particles, then 3D labels. What lies outside the view (or the light's box, for the shadow pass)
/// is skipped. Mesa's software vertex stage runs on the submitting thread, and for an instanced draw once
/// per copy, at a fixed cost each: so the copies of meshes of up to <see cref="MERGE_MAX_VERTICES"/>
/// vertices are placed in world space here and merged, every opaque copy with one material into one draw
/// and every shadow caster into one, while larger meshes and shaders without a "MERGED" variant are drawn
/// instanced. Every copy's matrix and every merged vertex of the frame go to the GPU in one upload each
/// before the first draw, and every particle in another: the software rasteriser has to finish all queued
/// drawing before a buffer still in use may be written, so one upload per draw would serialise the frame. Needs the window's GL context; allocates only when new meshes, shaders
/// or fonts first appear (or a shader variant is first needed), the frame holds more than ever before or
/// a target changes size.
/// </summary>
internal sealed unsafe partial class GlRenderer : IDisposable
{
    private const int PARTICLE_VERTEX_STRIDE = 40;
    private const int PARTICLE_BYTES = 3 * PARTICLE_VERTEX_STRIDE;
    // 16-bit indices reach 65,535 vertices: a larger group is drawn in several calls.
    private const int PARTICLES_PER_DRAW = 21845;

    /// <summary>
    /// Particles whose disc (as wide as the particle's size) is narrower on screen than this many pixels
    /// are left out: the disc rarely holds a pixel's centre, and such particles are mostly the spent,
    /// faded ends of trails far down the track. The big fleet keeps thousands of them alive.
    /// </summary>
    public const float MIN_PARTICLE_PIXELS = 0.5f;

    /// <summary>Largest sub-mesh (distinct vertices) whose copies are merged; a larger one is drawn instanced.</summary>
    internal const int MERGE_MAX_VERTICES = 4096;


    private readonly uint _particleVao;
    private readonly uint _particleOrder;
    // Everything written each frame takes turns in the frames in flight.
    private readonly StreamFrames _frames = new() { Fenced = GlNative.HasPersistentBuffers };
    private readonly StreamBuffer _instanceStream;
    private readonly StreamBuffer _particleStream;
    private int _instanceBase;
    private int _particleBase;
    // The ranges are sized for the busy station (the draw queue's room), the copies and the particle
    // scratch below for a full fleet of the big classes: grown in play, they would reach their peak only
    // once the run has (the copies about 2,900 a frame, the particles 32,768).
    private Matrix4x4[] _frameInstances = new Matrix4x4[4096];
    private int _instanceCount;
    private int[] _shadowStart = new int[512];
    private int[] _shadowCount = new int[512];
    private int[] _mainStart = new int[512];
    private int[] _mainCount = new int[512];
    // How many of a batch's gathered copies come first because they lie wholly inside the volume.
    private int[] _shadowInside = new int[512];
    private int[] _mainInside = new int[512];
    private Matrix4x4[] _crossing = new Matrix4x4[256];
    private int[] _transparentStart = new int[1024];
    private int[] _transparentCount = new int[1024];
    private int[] _transparentItem = new int[1024];
    private bool[] _transparentDrawn = new bool[1024];
    private int[] _groupDraw = new int[1024];
    private int[] _groupStart = new int[1024];
    private int[] _groupCount = new int[1024];
    // The shadow casters' merged copies apart from the scene's: the window's shadow pass can go to the
    // driver ahead of the rest of its frame (DrawShadowsAhead).
    private readonly MergedGeometry _shadowGeometry;
    private readonly MergedGeometry _sceneGeometry;
    private PassDraw[] _shadowDraws = new PassDraw[512];
    private PassDraw[] _mainDraws = new PassDraw[512];
    private int[] _transparentFirstRun = new int[1024];
    private int[] _transparentRuns = new int[1024];
    private bool[] _planned = new bool[512];
    private Vector3 _viewPosition;
    private PreparedFrame? _prepared;
    // The prepared window frame's shadow pass went to the driver ahead, with these counts.
    private bool _shadowsAhead;
    private int _aheadDraws;
    private int _aheadVertices;
    private readonly List<GpuMesh> _meshes = new();

    // Meshes made but not drawn yet are uploaded a few a frame from the first frame on, so that the
    // first sight of one in play (an enemy class, a station module) makes nothing.
    private const int MESHES_AHEAD_PER_FRAME = 8;
    private int _meshesAhead;
    private readonly List<ShaderVariants> _programs = new();
    private readonly List<RenderTexture> _targets = new();
    private ParticleVertex[] _particleScratch = new ParticleVertex[3 * 32768];
    private bool[] _particleDrawn = new bool[1024];
    // The shadow pass's programs (instanced and merged); unloaded with the other shaders' variants.
    private ShaderVariants? _shadowVariants;
    private uint _shadowFbo;
    private uint _shadowTexture;
    private int _shadowSize;
    private RenderTexture2D _scaled;
    private bool _hasScaled;
    private uint _msaaFbo;
    private uint _msaaColor;
    private uint _msaaDepth;
    private int _msaaWidth;
    private int _msaaHeight;
    private int _msaaSamples;

    public GlRenderer()
    {
        _shadowGeometry = new MergedGeometry(_frames);
        _sceneGeometry = new MergedGeometry(_frames);
        _instanceStream = new StreamBuffer(_frames, elements: false, _frameInstances.Length * 64);
        _particleStream = new StreamBuffer(_frames, elements: false, _particleScratch.Length * PARTICLE_VERTEX_STRIDE);

        // A particle is one camera-facing triangle around its disc, three plain vertices carrying their
        // corner, the centre and size, and the colour. Mesa's software vertex stage runs once per instance
        // of an instanced draw, and sets up every triangle on the submitting thread: thousands of
        // instanced quads cost several times what the same particles do as one batch of triangles.
        // They go through an index buffer that counts 0, 1, 2, ...: the software driver sends indexed
        // vertices through its vertex stage in larger runs than an array draw.
        var order = new ushort[3 * PARTICLES_PER_DRAW];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = (ushort)i;
        }

        _particleVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_particleVao);
        fixed (ushort* o = order)
        {
            _particleOrder = Rlgl.LoadVertexBufferElement(o, order.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>Ends the window's frame (after the swap): the buffers written each frame move on to their next part.</summary>
    public void EndFrame() => _frames.EndFrame();

    /// <summary>Draw calls issued in the last frame (all passes).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent through the vertex stage in the last frame (all passes, particles as 3 each).</summary>
    public int Vertices { get; private set; }

    /// <summary>Whether copies of small meshes are merged into one draw (off: every batch drawn instanced, for comparison).</summary>
    internal bool MergeCopies { get; set; } = true;

    /// <summary>
    /// Draws the frame into the window's back buffer (inside BeginDrawing/EndDrawing), or into
    /// <paramref name="target"/> at its own size, without render scale or multisampling; a target's
    /// draws add to the window's counts of the frame.
    /// </summary>
    public void Render(DrawQueue queue, in ViewParameters view, in LightParameters light, int width, int height, RenderTexture? target = null)
    {
        Prepare(queue, view, light, width, height, target);
        DrawPrepared();
    }

    /// <summary>
    /// The processor's part of a frame, which needs no drawing state: culling, sorting and placing the
    /// merged copies. The window's next frame is prepared while the driver still works on the last one.
    /// </summary>
    public void Prepare(DrawQueue queue, in ViewParameters view, in LightParameters light, int width, int height, RenderTexture? target = null)
    {
        if (target != null)
        {
            EnsureTarget(target);
            width = target.Width;
            height = target.Height;
        }

        var quality = QualitySettings.Current;
        var aspect = width / (float)Math.Max(height, 1);
        var viewMatrix = view.ViewMatrix();
        var viewProjection = viewMatrix * view.ProjectionMatrix(aspect);

        var shadows = QualitySettings.ShadowsEnabled && light.CastShadows && quality.ShadowDistance > 0f;
        var lightViewProjection = Matrix4x4.Identity;
        queue.SortOpaque(view.Position);
        _viewPosition = view.Position;
        var batches = queue.Batches;
        EnsureRanges(batches.Count, queue.TransparentCount);
        _instanceCount = 0;
        if (shadows)
        {
            lightViewProjection = LightMatrix(view, light, quality.ShadowDistance);
            var lightVolume = new ViewVolume(lightViewProjection);
            for (var i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                _shadowCount[i] = b.Material.CastShadows ? Gather(b.Mesh, b.Transforms.AsSpan(0, b.Count), lightVolume, out _shadowStart[i], out _shadowInside[i]) : 0;
            }
        }

        var shadowCasters = _instanceCount;
        var volume = new ViewVolume(viewProjection);
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            _mainCount[i] = Gather(b.Mesh, b.Transforms.AsSpan(0, b.Count), volume, out _mainStart[i], out _mainInside[i]);
        }

        queue.SortTransparent(view.Position);
        var transparent = queue.Transparent;
        var transparentGroups = GroupTransparent(transparent, volume);

        var shadowDraws = 0;
        _shadowGeometry.Clear();
        // The light's box is orthographic, looking along the light; the camera looks from its place.
        _shadowGeometry.Viewer = new Vector4(-Vector3.Normalize(light.Direction), 0f);
        _sceneGeometry.Viewer = new Vector4(view.Position, 1f);
        if (shadows && shadowCasters > 0)
        {
            shadowDraws = PlanShadowPass(batches);
        }
        else
        {
            // Nothing casts inside the light's box: no map to clear, no lookups in the lit shader.
            shadows = false;
        }

        _sceneGeometry.Clear();
        var mainDraws = PlanMainPass(batches);
        PlanTransparent(transparent, transparentGroups);
        _prepared = new PreparedFrame(queue, view, light, width, height, target, shadows, lightViewProjection, viewMatrix, viewProjection,
            shadowCasters, shadowDraws, mainDraws, transparentGroups);
    }

    /// <summary>
    /// Sends the prepared window frame's copies and shadow map to the driver now, ahead of the last frame's
    /// swap: the rasteriser draws the map while the swap waits for the last frame, and the lit draws of
    /// <see cref="DrawPrepared"/> find it done. The last frame's draw and vertex counts stay until then.
    /// Called before the last frame's <see cref="EndFrame"/>: what it writes is fenced with that frame.
    /// </summary>
    public void DrawShadowsAhead()
    {
        var f = _prepared ?? throw new InvalidOperationException("no frame prepared");
        if (f.Target != null || _shadowsAhead)
        {
            return;
        }

        var draws = DrawCalls;
        var vertices = Vertices;
        DrawCalls = 0;
        Vertices = 0;
        UploadAhead();
        Rlgl.DrawRenderBatchActive();
        DrawShadowPass(in f);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _aheadDraws = DrawCalls;
        _aheadVertices = Vertices;
        _shadowsAhead = true;
        DrawCalls = draws;
        Vertices = vertices;
    }

    // The frame's copies uploaded and its shadow map drawn: what the scene's draws need first.
    private void DrawShadowPass(in PreparedFrame f)
    {
        UploadInstances();
        if (f.Shadows)
        {
            _shadowGeometry.Upload();
            RenderShadowMap(f.Queue, f.LightViewProjection, f.ShadowDraws);
            // The rasteriser starts on the map now, while the scene is sent; its first draw that samples
            // the map waits for what is left of it.
            GlNative.Flush();
        }
    }

    /// <summary>Sends the frame <see cref="Prepare"/> made ready to the driver (inside BeginDrawing/EndDrawing for the window).</summary>
    public void DrawPrepared()
    {
        var f = _prepared ?? throw new InvalidOperationException("no frame prepared");
        _prepared = null;
        var queue = f.Queue;
        var view = f.View;
        var light = f.Light;
        var width = f.Width;
        var height = f.Height;
        var target = f.Target;
        var shadows = f.Shadows;
        var lightViewProjection = f.LightViewProjection;
        var viewMatrix = f.ViewMatrix;
        var viewProjection = f.ViewProjection;
        var shadowCasters = f.ShadowCasters;
        var mainDraws = f.MainDraws;
        var transparentGroups = f.TransparentGroups;
        var batches = queue.Batches;
        var transparent = queue.Transparent;
        var quality = QualitySettings.Current;
        var ahead = _shadowsAhead;
        _shadowsAhead = false;
        if (target == null)
        {
            DrawCalls = ahead ? _aheadDraws : 0;
            Vertices = ahead ? _aheadVertices : 0;
            if (!ahead)
            {
                UploadAhead();
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (ahead)
        {
            // The copies went into the last frame's part of the buffer, which is fenced with the last
            // frame's commands: the scene's draws read them again from this frame's part.
            UploadInstances();
        }
        else
        {
            DrawShadowPass(in f);
        }

        _sceneGeometry.Upload();

        var scale = target == null ? quality.RenderScale : 1f;
        var tw = width;
        var th = height;
        if (scale < 0.999f)
        {
            tw = Math.Max(1, (int)(width * scale));
            th = Math.Max(1, (int)(height * scale));
            EnsureScaledTarget(tw, th);
        }

        // Anti-aliasing renders the scene into a multisampled target resolved into the window (or the
        // scaled target), so that it costs nothing while it is off. A frame without meshes (the title's
        // starfield alone) has no edges to smooth and skips it: no target to make, no resolve.
        var samples = QualitySettings.AntiAliasing;
        var meshes = _instanceCount > shadowCasters || transparentGroups > 0;
        var multisample = samples > 1 && GlNative.HasMultisample && target == null && meshes;
        if (multisample)
        {
            EnsureMultisampleTarget(tw, th, samples);
            Rlgl.EnableFramebuffer(_msaaFbo);
        }
        else if (scale < 0.999f)
        {
            Rlgl.EnableFramebuffer(_scaled.Id);
        }
        else if (target != null)
        {
            Rlgl.EnableFramebuffer(target._framebuffer);
        }

        Rlgl.Viewport(0, 0, tw, th);
        var bg = view.Background;
        Rlgl.ClearColor(ToByte(bg.X), ToByte(bg.Y), ToByte(bg.Z), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var frame = new FrameUniforms(viewProjection, lightViewProjection, light, view, shadows, quality.FogQuality && RenderSettings.FogEnabled)
        {
            ShadowTexture = _shadowTexture,
            SoftShadows = quality.SoftShadows,
        };
        Rlgl.DisableColorBlend();
        for (var d = 0; d < mainDraws; d++)
        {
            var draw = _mainDraws[d];
            var batch = batches[draw.Batch];
            var merged = draw.Runs > 0;
            var program = ProgramFor(batch.Material, frame.VariantKey | (merged ? ShaderVariants.MERGED : 0));
            Rlgl.EnableShader(program.Id);
            SetFrameUniforms(program, frame, false);
            SetMaterialUniforms(program, batch.Material);
            if (merged)
            {
                DrawMerged(_sceneGeometry, draw.FirstRun, draw.Runs, batch.Material.DoubleSided);
            }
            else
            {
                DrawInstances(batch.Mesh, batch.SubMesh, batch.Material.DoubleSided, _mainStart[draw.Batch], _mainCount[draw.Batch]);
            }
        }

        // The rasteriser starts on the opaque scene while the transparent items, particles and the UI are
        // queued (without this it only starts at the swap). A second split, after the transparent items,
        // measured slower: each split stores and reloads every tile.
        GlNative.Flush();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        for (var g = 0; g < transparentGroups; g++)
        {
            ref readonly var t = ref transparent[_transparentItem[g]];
            var additive = t.Material.BlendMode == EBlendMode.Additive;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            var merged = _transparentRuns[g] > 0;
            var program = ProgramFor(t.Material, frame.VariantKey | (merged ? ShaderVariants.MERGED : 0));
            Rlgl.EnableShader(program.Id);
            SetFrameUniforms(program, frame, additive);
            SetMaterialUniforms(program, t.Material);
            if (merged)
            {
                DrawMerged(_sceneGeometry, _transparentFirstRun[g], _transparentRuns[g], t.Material.DoubleSided);
            }
            else
            {
                DrawInstances(t.Mesh, t.SubMesh, t.Material.DoubleSided, _transparentStart[g], _transparentCount[g]);
            }
        }

        DrawParticles(queue, frame, viewMatrix, height * 0.5f / MathF.Tan(view.FieldOfView * MathF.PI / 360f));
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        DrawTexts(queue, viewProjection, view);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        if (multisample)
        {
            Rlgl.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, _msaaFbo);
            Rlgl.BindFramebuffer(GlNative.GL_DRAW_FRAMEBUFFER, scale < 0.999f ? _scaled.Id : 0u);
            GlNative.BlitColor(tw, th);
            Rlgl.DisableFramebuffer();
        }

        if (scale < 0.999f)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var src = new Rectangle(0, 0, tw, -th);
            Raylib.DrawTexturePro(_scaled.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            if (target != null)
            {
                Rlgl.DisableFramebuffer();
                target.RenderCount++;
            }

            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            foreach (var vao in m.Vaos)
            {
                Rlgl.UnloadVertexArray(vao);
            }

            Rlgl.UnloadVertexBuffer(m.Vbo);
        }

        foreach (var variants in _programs)
        {
            foreach (var p in variants.Compiled)
            {
                Rlgl.UnloadShaderProgram(p.Id);
            }
        }

        _meshes.Clear();
        _programs.Clear();
        _instanceStream.Dispose();
        _particleStream.Dispose();
        Rlgl.UnloadVertexBuffer(_particleOrder);
        _shadowGeometry.Dispose();
        _sceneGeometry.Dispose();
        _warmGeometry?.Dispose();
        ReleaseWarmTargets();
        Rlgl.UnloadVertexArray(_particleVao);
        ReleaseShadowMap();
        ReleaseMultisampleTarget();
        foreach (var t in _targets)
        {
            Rlgl.UnloadFramebuffer(t._framebuffer);
            Rlgl.UnloadTexture(t._colorTexture);
            t._framebuffer = 0;
            t._colorTexture = 0;
        }

        _targets.Clear();
        if (_hasScaled)
        {
            Raylib.UnloadRenderTexture(_scaled);
            _hasScaled = false;
        }
    }

    // A camera's texture: colour texture and depth buffer in a framebuffer of its own, made once.
    private void EnsureTarget(RenderTexture target)
    {
        if (target._framebuffer != 0)
        {
            return;
        }

        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        target._framebuffer = rt.Id;
        target._colorTexture = rt.Texture.Id;
        _targets.Add(target);
    }

    private void EnsureMultisampleTarget(int w, int h, int samples)
    {
        if (_msaaFbo != 0 && _msaaWidth == w && _msaaHeight == h && _msaaSamples == samples)
        {
            return;
        }

        ReleaseMultisampleTarget();
        (_msaaFbo, _msaaColor, _msaaDepth) = MakeMultisample(samples, w, h);
        _msaaWidth = w;
        _msaaHeight = h;
        _msaaSamples = samples;
    }

    private void ReleaseMultisampleTarget()
    {
        DeleteMultisample(_msaaFbo, _msaaColor, _msaaDepth);
        _msaaFbo = 0;
    }

    // A multisampled colour (RGBA8) and depth (24 bits) target in a framebuffer of its own.
    private static (uint Fbo, uint Color, uint Depth) MakeMultisample(int samples, int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var color = GlNative.CreateMultisampleRenderbuffer(samples, GlNative.GL_RGBA8, w, h);
        var depth = GlNative.CreateMultisampleRenderbuffer(samples, GlNative.GL_DEPTH_COMPONENT24, w, h);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        return (fbo, color, depth);
    }

    private static void DeleteMultisample(uint fbo, uint color, uint depth)
    {
        if (fbo == 0)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(fbo);
        GlNative.DeleteRenderbuffer(color);
        GlNative.DeleteRenderbuffer(depth);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // An orthographic box along the light that covers the view up to the shadow distance, snapped to
    // whole texels so that shadow edges do not crawl while the camera moves.
    private Matrix4x4 LightMatrix(in ViewParameters view, in LightParameters light, float distance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var center = view.Position + forward * (distance * 0.5f);
        var radius = distance * 0.6f;
        var dir = Vector3.Normalize(light.Direction);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var size = QualitySettings.ShadowMapSize(QualitySettings.ShadowResolution);
        var texel = 2f * radius / size;
        var right = Vector3.Normalize(Vector3.Cross(up, dir));
        var realUp = Vector3.Cross(dir, right);
        var cx = MathF.Floor(Vector3.Dot(center, right) / texel) * texel;
        var cy = MathF.Floor(Vector3.Dot(center, realUp) / texel) * texel;
        var cz = Vector3.Dot(center, dir);
        var eye = right * cx + realUp * cy + dir * (cz - radius * 3f);
        var lightView = new Matrix4x4(
            right.X, realUp.X, dir.X, 0f,
            right.Y, realUp.Y, dir.Y, 0f,
            right.Z, realUp.Z, dir.Z, 0f,
            -Vector3.Dot(right, eye), -Vector3.Dot(realUp, eye), -Vector3.Dot(dir, eye), 1f);
        return lightView * Projection.Orthographic(2f * radius, 2f * radius, 0f, radius * 4f);
    }

    // The shadow map at the quality's size, made again when the size changes.
    private int EnsureShadowMap()
    {
        var size = QualitySettings.ShadowMapSize(QualitySettings.ShadowResolution);
        if (size != _shadowSize)
        {
            ReleaseShadowMap();
            (_shadowFbo, _shadowTexture) = MakeShadowMap(size);
            _shadowSize = size;
        }

        return size;
    }

    // A depth texture of `size` squared, compared in hardware where the driver can, in a framebuffer of its own.
    private static (uint Fbo, uint Texture) MakeShadowMap(int size)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (GlNative.HasShadowCompare)
        {
            GlNative.EnableShadowCompare(texture);
        }

        return (fbo, texture);
    }

    private void RenderShadowMap(DrawQueue queue, in Matrix4x4 lightViewProjection, int draws)
    {
        var size = EnsureShadowMap();
        _shadowVariants ??= AddVariants(new ShaderVariants(Shaders.ShadowCaster));

        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var lightMatrix = Matrix4x4.Transpose(lightViewProjection);
        var batches = queue.Batches;
        uint current = 0;
        for (var d = 0; d < draws; d++)
        {
            var draw = _shadowDraws[d];
            var b = batches[draw.Batch];
            var program = _shadowVariants.Get(draw.Runs > 0 ? ShaderVariants.MERGED : 0);
            if (program.Id != current)
            {
                current = program.Id;
                Rlgl.EnableShader(program.Id);
                Rlgl.SetUniformMatrix(program.LightViewProjection, lightMatrix);
            }

            if (draw.Runs > 0)
            {
                DrawMerged(_shadowGeometry, draw.FirstRun, draw.Runs, b.Material.DoubleSided);
            }
            else
            {
                DrawInstances(b.Mesh, b.SubMesh, b.Material.DoubleSided, _shadowStart[draw.Batch], _shadowCount[draw.Batch]);
            }
        }

        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
    }

    private void ReleaseShadowMap()
    {
        if (_shadowSize == 0)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(_shadowFbo);
        Rlgl.UnloadTexture(_shadowTexture);
        _shadowSize = 0;
    }

    private void EnsureScaledTarget(int w, int h)
    {
        if (_hasScaled && _scaled.Texture.Width == w && _scaled.Texture.Height == h)
        {
            return;
        }

        if (_hasScaled)
        {
            Raylib.UnloadRenderTexture(_scaled);
        }

        _scaled = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        _hasScaled = true;
    }

    // The program of the material's shader that leaves out what neither the material nor this frame uses.
    private GpuProgram ProgramFor(Material material, int frameKey) => VariantsOf(material.Shader).Get(material.Shader.VariantKey(material) | frameKey);

    private ShaderVariants VariantsOf(Shader shader)
    {
        if (shader.Native is not ShaderVariants variants)
        {
            variants = new ShaderVariants(shader);
            shader.Native = variants;
            _programs.Add(variants);
        }

        return variants;
    }

    private void UploadAhead()
    {
        var made = RenderWorld.Meshes;
        for (int n = 0; n < MESHES_AHEAD_PER_FRAME && _meshesAhead < made.Count; _meshesAhead++)
        {
            var mesh = made[_meshesAhead];
            if (mesh.Native == null && mesh.VertexCount > 0)
            {
                MeshFor(mesh);
                n++;
            }
        }

        // All seen: the list starts over, so that it never holds meshes of objects long gone.
        if (_meshesAhead == made.Count)
        {
            made.Clear();
            _meshesAhead = 0;
        }
    }

    private GpuMesh MeshFor(Mesh mesh)
    {
        if (mesh.Native is GpuMesh g)
        {
            return g;
        }

        g = new GpuMesh(mesh);
        mesh.Native = g;
        _meshes.Add(g);
        return g;
    }

    private void EnsureRanges(int batches, int transparent)
    {
        if (_mainStart.Length < batches)
        {
            var n = Math.Max(batches, 2 * _mainStart.Length);
            _shadowStart = new int[n];
            _shadowCount = new int[n];
            _mainStart = new int[n];
            _mainCount = new int[n];
            _shadowInside = new int[n];
            _mainInside = new int[n];
        }

        if (_mainDraws.Length < batches)
        {
            var n = Math.Max(batches, 2 * _mainDraws.Length);
            _shadowDraws = new PassDraw[n];
            _mainDraws = new PassDraw[n];
            _planned = new bool[n];
        }

        if (_transparentStart.Length < transparent)
        {
            var n = Math.Max(transparent, 2 * _transparentStart.Length);
            _transparentStart = new int[n];
            _transparentCount = new int[n];
            _transparentItem = new int[n];
            _transparentDrawn = new bool[n];
            _transparentFirstRun = new int[n];
            _transparentRuns = new int[n];
        }
    }

    // Copies of one mesh, sub-mesh and material among the sorted transparent items become one instanced
    // draw: additive ones across the whole list (light adds up in any order), blended ones only in runs
    // of direct neighbours, which keeps the back-to-front order. Returns the number of draws.
    private int GroupTransparent(ReadOnlySpan<DrawQueue.TransparentItem> items, in ViewVolume volume)
    {
        Array.Clear(_transparentDrawn, 0, items.Length);
        var groups = 0;
        for (var i = 0; i < items.Length; i++)
        {
            if (_transparentDrawn[i])
            {
                continue;
            }

            ref readonly var first = ref items[i];
            var additive = first.Material.BlendMode == EBlendMode.Additive;
            var start = _instanceCount;
            for (var j = i; j < items.Length; j++)
            {
                ref readonly var t = ref items[j];
                if (_transparentDrawn[j] || t.Mesh != first.Mesh || t.SubMesh != first.SubMesh || t.Material != first.Material)
                {
                    if (additive)
                    {
                        continue;
                    }

                    break;
                }

                _transparentDrawn[j] = true;
                var world = t.World;
                Gather(t.Mesh, new ReadOnlySpan<Matrix4x4>(in world), volume, out _, out _);
            }

            if (_instanceCount > start)
            {
                _transparentItem[groups] = i;
                _transparentStart[groups] = start;
                _transparentCount[groups] = _instanceCount - start;
                groups++;
            }
        }

        return groups;
    }

    // Appends the copies that may show inside the volume to the frame's matrices, those wholly inside it
    // first (<paramref name="inside"/> of them); returns how many.
    private int Gather(Mesh mesh, ReadOnlySpan<Matrix4x4> transforms, in ViewVolume volume, out int start, out int inside)
    {
        start = _instanceCount;
        if (_frameInstances.Length < _instanceCount + transforms.Length)
        {
            Array.Resize(ref _frameInstances, Math.Max(_instanceCount + transforms.Length, 2 * _frameInstances.Length));
        }

        if (_crossing.Length < transforms.Length)
        {
            Array.Resize(ref _crossing, Math.Max(transforms.Length, 2 * _crossing.Length));
        }

        var crossing = 0;
        for (var i = 0; i < transforms.Length; i++)
        {
            if (volume.Intersects(mesh, transforms[i], out var wholly))
            {
                if (wholly)
                {
                    _frameInstances[_instanceCount++] = transforms[i];
                }
                else
                {
                    _crossing[crossing++] = transforms[i];
                }
            }
        }

        inside = _instanceCount - start;
        _crossing.AsSpan(0, crossing).CopyTo(_frameInstances.AsSpan(_instanceCount));
        _instanceCount += crossing;
        return _instanceCount - start;
    }

    // Whether the copies of a sub-mesh drawn with a material go into a merged draw.
    private bool Merges(Mesh mesh, int subMesh, Material material) => MergesGeometry(mesh, subMesh) && VariantsOf(material.Shader).Merges;

    // Copies merge when the sub-mesh, and its low-detail version if any, is indexed and small enough.
    private bool MergesGeometry(Mesh mesh, int subMesh)
    {
        var gpu = MeshFor(mesh);
        return MergeCopies && gpu.Indexed && gpu.VertexCounts[subMesh] <= MERGE_MAX_VERTICES
            && (mesh.LowDetail == null || MergesGeometry(mesh.LowDetail, subMesh));
    }

    // Shadow casters need no material: every mergeable one goes into one draw, those of double-sided
    // materials into a second (drawn without back-face culling); the rest stay instanced, batch by batch.
    private int PlanShadowPass(List<DrawQueue.Batch> batches)
    {
        var draws = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var doubleSided = pass == 1;
            var first = _shadowGeometry.BeginGroup();
            var anyBatch = -1;
            for (var i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (_shadowCount[i] == 0 || b.Material.DoubleSided != doubleSided)
                {
                    continue;
                }

                if (MergesGeometry(b.Mesh, b.SubMesh))
                {
                    // The map is too coarse for bevels and slivers: a mesh's low-detail version casts, near or far.
                    AppendCopies(_shadowGeometry, MeshFor(b.Mesh.LowDetail ?? b.Mesh), b.SubMesh, _frameInstances.AsSpan(_shadowStart[i], _shadowInside[i]), !doubleSided);
                    anyBatch = i;
                }
                else
                {
                    _shadowDraws[draws++] = new PassDraw(i, 0, 0);
                }
            }

            // Copies that reach past the light's box last, in runs of their own: a run holding one corner
            // outside goes through the driver's clipping stages whole, triangle by triangle.
            _shadowGeometry.Split();
            for (var i = 0; i <= anyBatch; i++)
            {
                var b = batches[i];
                if (_shadowCount[i] > 0 && b.Material.DoubleSided == doubleSided && MergesGeometry(b.Mesh, b.SubMesh))
                {
                    AppendCopies(_shadowGeometry, MeshFor(b.Mesh.LowDetail ?? b.Mesh), b.SubMesh, _frameInstances.AsSpan(_shadowStart[i] + _shadowInside[i], _shadowCount[i] - _shadowInside[i]), !doubleSided);
                }
            }

            var runs = _shadowGeometry.EndGroup(first);
            if (runs > 0)
            {
                _shadowDraws[draws++] = new PassDraw(anyBatch, first, runs);
            }
        }

        return draws;
    }

    // One draw per material for every mergeable copy that uses it, at the place of its nearest batch in
    // the near-to-far order; batches that cannot merge are drawn instanced in their place.
    private int PlanMainPass(List<DrawQueue.Batch> batches)
    {
        Array.Clear(_planned, 0, batches.Count);
        var draws = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            if (_planned[i] || _mainCount[i] == 0)
            {
                continue;
            }

            var b = batches[i];
            if (!Merges(b.Mesh, b.SubMesh, b.Material))
            {
                _mainDraws[draws++] = new PassDraw(i, 0, 0);
                continue;
            }

            var first = _sceneGeometry.BeginGroup();
            for (var j = i; j < batches.Count; j++)
            {
                var other = batches[j];
                if (_planned[j] || _mainCount[j] == 0 || other.Material != b.Material || !Merges(other.Mesh, other.SubMesh, other.Material))
                {
                    continue;
                }

                _planned[j] = true;
                AppendCopies(_sceneGeometry, other.Mesh, other.SubMesh, _mainStart[j], _mainInside[j], !other.Material.DoubleSided);
            }

            // Copies that reach past the screen's edges last, in runs of their own: a run holding one
            // corner outside goes through the driver's clipping stages whole, triangle by triangle.
            _sceneGeometry.Split();
            for (var j = i; j < batches.Count; j++)
            {
                var other = batches[j];
                if (_mainCount[j] > _mainInside[j] && other.Material == b.Material && Merges(other.Mesh, other.SubMesh, other.Material))
                {
                    AppendCopies(_sceneGeometry, other.Mesh, other.SubMesh, _mainStart[j] + _mainInside[j], _mainCount[j] - _mainInside[j], !other.Material.DoubleSided);
                }
            }

            _mainDraws[draws++] = new PassDraw(i, first, _sceneGeometry.EndGroup(first));
        }

        return draws;
    }

    // A transparent group (copies of one mesh and material, already in drawing order) merged into one draw.
    private void PlanTransparent(ReadOnlySpan<DrawQueue.TransparentItem> items, int groups)
    {
        for (var g = 0; g < groups; g++)
        {
            ref readonly var t = ref items[_transparentItem[g]];
            _transparentRuns[g] = 0;
            if (!Merges(t.Mesh, t.SubMesh, t.Material))
            {
                continue;
            }

            _transparentFirstRun[g] = _sceneGeometry.BeginGroup();
            AppendCopies(_sceneGeometry, t.Mesh, t.SubMesh, _transparentStart[g], _transparentCount[g], !t.Material.DoubleSided);
            _transparentRuns[g] = _sceneGeometry.EndGroup(_transparentFirstRun[g]);
        }
    }

    // Copies of a mesh with a low-detail version take the one their distance from the camera calls for.
    private void AppendCopies(MergedGeometry geometry, Mesh mesh, int subMesh, int start, int count, bool cullBackFaces)
    {
        if (mesh.LowDetail == null)
        {
            AppendCopies(geometry, MeshFor(mesh), subMesh, _frameInstances.AsSpan(start, count), cullBackFaces);
            return;
        }

        for (var c = start; c < start + count; c++)
        {
            AppendCopies(geometry, MeshFor(mesh.ForView(_frameInstances[c], _viewPosition)), subMesh, _frameInstances.AsSpan(c, 1), cullBackFaces);
        }
    }

    private static void AppendCopies(MergedGeometry geometry, GpuMesh gpu, int subMesh, ReadOnlySpan<Matrix4x4> worlds, bool cullBackFaces)
    {
        var vertices = gpu.VertexCounts[subMesh];
        geometry.Append(
            gpu.Corners.AsSpan(gpu.FirstVertex[subMesh], vertices),
            gpu.Indices.AsSpan(gpu.IndexStarts[subMesh], gpu.IndexCounts[subMesh]),
            worlds,
            cullBackFaces);
    }

    private void DrawMerged(MergedGeometry geometry, int first, int count, bool doubleSided)
    {
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Vertices += geometry.Draw(first, count);
        DrawCalls += count;
        if (doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void UploadInstances()
    {
        fixed (Matrix4x4* p = _frameInstances)
        {
            _instanceBase = _instanceStream.Write(p, _instanceCount * 64);
        }
    }

    private void DrawInstances(Mesh mesh, int subMesh, bool doubleSided, int start, int count)
    {
        var gpu = MeshFor(mesh);
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.EnableVertexArray(gpu.Vaos[subMesh]);
        GpuMesh.BindInstanceMatrix(_instanceStream.Id, _instanceBase + start * 64);
        if (gpu.Indexed)
        {
            Rlgl.DrawVertexArrayElementsInstanced(gpu.IndexStarts[subMesh], gpu.IndexCounts[subMesh], null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.GetSubMesh(subMesh).Count, count);
        }

        DrawCalls++;
        Vertices += gpu.VertexCounts[subMesh] * count;
        Rlgl.DisableVertexArray();
        if (doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    // pixelsPerUnit: pixels on screen of one unit at a depth of one unit (window pixels: at a lower render
    // scale, the enlarged picture shows a particle the same size).
    private void DrawParticles(DrawQueue queue, in FrameUniforms frame, in Matrix4x4 viewMatrix, float pixelsPerUnit)
    {
        var draws = queue.Particles;
        if (draws.Length == 0)
        {
            return;
        }

        Matrix4x4.Invert(viewMatrix, out var camWorld);
        var right = Vector3.Normalize(new Vector3(camWorld.M11, camWorld.M12, camWorld.M13));
        var up = Vector3.Normalize(new Vector3(camWorld.M21, camWorld.M22, camWorld.M23));
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        if (_particleDrawn.Length < draws.Length)
        {
            _particleDrawn = new bool[Math.Max(draws.Length, 2 * _particleDrawn.Length)];
        }

        Array.Clear(_particleDrawn, 0, draws.Length);
        var groups = 0;
        var filled = 0;
        for (var i = 0; i < draws.Length; i++)
        {
            if (_particleDrawn[i])
            {
                continue;
            }

            // Draws that share a material go in one call: every engine's exhaust of a fleet at once.
            // Additive light adds up in any order, so those merge across the whole list; blended ones
            // only with their direct successors, which keeps their order.
            var material = draws[i].Material;
            var additive = material.BlendMode != EBlendMode.Alpha;
            var start = filled;
            for (var j = i; j < draws.Length; j++)
            {
                if (_particleDrawn[j] || draws[j].Material != material)
                {
                    if (additive)
                    {
                        continue;
                    }

                    break;
                }

                _particleDrawn[j] = true;
                var d = draws[j];
                if (_particleScratch.Length < 3 * (filled + d.Count))
                {
                    Array.Resize(ref _particleScratch, Math.Max(3 * (filled + d.Count), 2 * _particleScratch.Length));
                }

                var minSize = MIN_PARTICLE_PIXELS / pixelsPerUnit;
                for (var k = 0; k < d.Count; k++)
                {
                    var centerSize = d.CenterSize[k];
                    var depth = centerSize.X * viewMatrix.M13 + centerSize.Y * viewMatrix.M23 + centerSize.Z * viewMatrix.M33 + viewMatrix.M43;
                    if (centerSize.W < minSize * depth)
                    {
                        continue;
                    }

                    var color = d.Colors[k];
                    var v = 3 * filled;
                    _particleScratch[v] = new ParticleVertex(new Vector2(0f, 1f), centerSize, color);
                    _particleScratch[v + 1] = new ParticleVertex(new Vector2(-0.8660254f, -0.5f), centerSize, color);
                    _particleScratch[v + 2] = new ParticleVertex(new Vector2(0.8660254f, -0.5f), centerSize, color);
                    filled++;
                }
            }

            if (groups == _groupDraw.Length)
            {
                Array.Resize(ref _groupDraw, 2 * groups);
                Array.Resize(ref _groupStart, 2 * groups);
                Array.Resize(ref _groupCount, 2 * groups);
            }

            _groupDraw[groups] = i;
            _groupStart[groups] = start;
            _groupCount[groups] = filled - start;
            groups++;
        }

        UploadParticles(filled);
        for (var g = 0; g < groups; g++)
        {
            var material = draws[_groupDraw[g]].Material;
            Rlgl.SetBlendMode(material.BlendMode == EBlendMode.Alpha ? BlendMode.Alpha : BlendMode.Additive);
            var program = ProgramFor(material, frame.VariantKey);
            Rlgl.EnableShader(program.Id);
            SetFrameUniforms(program, frame, true);
            SetVec3(program.CameraRight, right);
            SetVec3(program.CameraUp, up);
            SetMaterialUniforms(program, material);
            Rlgl.EnableVertexArray(_particleVao);
            for (var done = 0; done < _groupCount[g]; done += PARTICLES_PER_DRAW)
            {
                var n = Math.Min(PARTICLES_PER_DRAW, _groupCount[g] - done);
                BindParticleAttributes(_groupStart[g] + done);
                Rlgl.DrawVertexArrayElements(0, 3 * n, null);
                DrawCalls++;
            }

            Vertices += 3 * _groupCount[g];
            Rlgl.DisableVertexArray();
        }
    }

    private void UploadParticles(int count)
    {
        fixed (ParticleVertex* p = _particleScratch)
        {
            _particleBase = _particleStream.Write(p, count * PARTICLE_BYTES);
        }
    }

    // Points the bound particle vertex array at the buffer from particle `start` on: corner (0), centre
    // and size (8), colour (9).
    private void BindParticleAttributes(int start)
    {
        var offset = _particleBase + start * PARTICLE_BYTES;
        Rlgl.EnableVertexBuffer(_particleStream.Id);
        GpuMesh.Attribute(0, 2, GpuMesh.GL_FLOAT, false, PARTICLE_VERTEX_STRIDE, offset);
        GpuMesh.Attribute(8, 4, GpuMesh.GL_FLOAT, false, PARTICLE_VERTEX_STRIDE, offset + 8);
        GpuMesh.Attribute(9, 4, GpuMesh.GL_FLOAT, false, PARTICLE_VERTEX_STRIDE, offset + 24);
    }

    // What Prepare worked out for DrawPrepared.
    private readonly record struct PreparedFrame(
        DrawQueue Queue, ViewParameters View, LightParameters Light, int Width, int Height, RenderTexture? Target, bool Shadows,
        Matrix4x4 LightViewProjection, Matrix4x4 ViewMatrix, Matrix4x4 ViewProjection, int ShadowCasters, int ShadowDraws, int MainDraws,
        int TransparentGroups);

    // One draw of a pass: batch `Batch` instanced (no runs), or merged runs drawn with its material.
    private readonly record struct PassDraw(int Batch, int FirstRun, int Runs);

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct ParticleVertex(Vector2 Corner, Vector4 CenterSize, Vector4 Color);

    private void DrawTexts(DrawQueue queue, in Matrix4x4 viewProjection, in ViewParameters view)
    {
        var texts = queue.Texts;
        if (texts.Length == 0)
        {
            return;
        }

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        TextRenderer.Begin();
        for (var i = 0; i < texts.Length; i++)
        {
            TextRenderer.Draw(texts[i], view);
        }

        Rlgl.DrawRenderBatchActive();
        TextRenderer.End();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private static void SetFrameUniforms(GpuProgram p, in FrameUniforms f, bool additive)
    {
        if (p.ViewProjection >= 0)
        {
            Rlgl.SetUniformMatrix(p.ViewProjection, Matrix4x4.Transpose(f.ViewProjection));
        }

        if (p.LightViewProjection >= 0)
        {
            Rlgl.SetUniformMatrix(p.LightViewProjection, Matrix4x4.Transpose(f.LightViewProjection));
        }

        SetVec3(p.LightDirection, Vector3.Normalize(f.Light.Direction));
        SetVec3(p.LightColor, f.Light.Color);
        var a = RenderSettings.AmbientColor;
        SetVec3(p.AmbientColor, new Vector3(a.X, a.Y, a.Z));
        SetVec3(p.FogColor, new Vector3(f.View.Background.X, f.View.Background.Y, f.View.Background.Z));
        SetVec3(p.FogRange, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, f.Fog ? 1f : 0f));
        SetVec3(p.ViewPosition, f.View.Position);
        SetFloat(p.Additive, additive ? 1f : 0f);
        if (p.ShadowParams >= 0)
        {
            var size = Math.Max(1, QualitySettings.ShadowMapSize(QualitySettings.ShadowResolution));
            var v = new Vector2(f.Shadows ? 1f : 0f, 0.003f * 1024f / size + 0.001f);
            Rlgl.SetUniform(p.ShadowParams, &v, (int)ShaderUniformDataType.Vec2, 1);
        }

        if (p.ShadowMap >= 0 && f.Shadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(f.ShadowTexture);
            var unit = 1;
            Rlgl.SetUniform(p.ShadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private static void SetMaterialUniforms(GpuProgram p, Material m)
    {
        var ids = p.PropertyIds;
        var locs = p.PropertyLocations;
        for (var i = 0; i < ids.Length; i++)
        {
            if (locs[i] < 0)
            {
                continue;
            }

            var v = m.GetVector(ids[i]);
            Rlgl.SetUniform(locs[i], &v, (int)(p.PropertyIsFloat[i] ? ShaderUniformDataType.Float : ShaderUniformDataType.Vec4), 1);
        }
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    private static void SetFloat(int loc, float v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
        }
    }

    private readonly struct FrameUniforms
    {
        public FrameUniforms(Matrix4x4 viewProjection, Matrix4x4 lightViewProjection, LightParameters light, ViewParameters view, bool shadows, bool fog)
        {
            ViewProjection = viewProjection;
            LightViewProjection = lightViewProjection;
            Light = light;
            View = view;
            Shadows = shadows;
            Fog = fog;
            ShadowTexture = 0;
        }

        public Matrix4x4 ViewProjection { get; }

        public Matrix4x4 LightViewProjection { get; }

        public LightParameters Light { get; }

        public ViewParameters View { get; }

        public bool Shadows { get; }

        public bool Fog { get; }

        public uint ShadowTexture { get; init; }

        public bool SoftShadows { get; init; }

        /// <summary>The renderer's switches as <see cref="ShaderVariants"/> key bits.</summary>
        public int VariantKey => (Shadows ? ShaderVariants.SHADOWS | (SoftShadows ? ShaderVariants.SOFT_SHADOWS : 0) : 0) | (Fog ? ShaderVariants.FOG : 0);
    }
}
