using System.Numerics;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// The warm-up: every program the materials made so far may need (<see cref="WarmUpPlan"/>) is made and
/// drawn once, a few draws a frame, in each pipeline state a frame draws it with (its blend mode, the
/// quality's shadows and fog, merged or instanced, into the window's kind of target with its
/// multisampling and into a camera texture; the shadow casters into a map; the resolve), so that the
/// software driver compiles its code for each then and not when the thing is first seen in play. The
/// driver's code depends on the targets' formats and sample counts, not their sizes: the draws go into
/// small targets of the same kinds as the frame's (nothing shows, and the title holds no window-sized
/// multisampled target or full shadow map); the resolve goes into the window's back buffer before the
/// frame clears it. It starts over when the quality changes what the frame's states are, and goes on
/// when new materials are made.
/// </summary>
internal sealed unsafe partial class GlRenderer
{
    /// <summary>Warm-up draws per frame: the driver compiles for each, so a frame holds only a few.</summary>
    internal const int WARM_DRAWS_PER_FRAME = 2;

    // The view of the warm-up draws, and where its box stands in it: a few pixels in the targets' corner.
    private static readonly ViewParameters _warmView = new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f, Vector4.Zero);
    private static readonly Matrix4x4 _warmWorld = Matrix4x4.CreateTranslation(0f, 0f, 4f);
    private const int WARM_VIEWPORT = 8;
    // The shared states: the shadow casters (merged and instanced, one- and two-sided) and the resolve.
    private const int WARM_SHARED_DRAWS = 5;

    private List<WarmUpPlan.Entry> _warmEntries = new();
    private int _warmEntry;
    private int _warmStep;
    private int _warmShared;
    private int _warmMade = -1;
    private readonly HashSet<(Shader, int, EBlendMode)> _warmDone = new();
    private WarmState _warmFor;
    private Mesh? _warmMesh;
    private MergedGeometry? _warmGeometry;
    private readonly RenderTexture _warmTarget = new(WARM_VIEWPORT, WARM_VIEWPORT, "Warm-up");
    private uint _warmShadowFbo;
    private uint _warmShadowTexture;
    private uint _warmMsaaFbo;
    private uint _warmMsaaColor;
    private uint _warmMsaaDepth;
    private int _warmMsaaSamples;

    /// <summary>Whether warm-up draws are left for the materials made so far at the current quality.</summary>
    public bool WarmUpPending =>
        _warmMade != Material.MadeCount || _warmFor != WarmState.Current || _warmShared < WARM_SHARED_DRAWS || _warmEntry < _warmEntries.Count;

    /// <summary>Programs made so far, of every shader.</summary>
    internal int ProgramCount => _programs.Sum(v => v.Compiled.Count());

    /// <summary>
    /// Draws the next <paramref name="draws"/> warm-up draws into the window frame's targets, inside
    /// BeginDrawing and before the frame's own draws, which clear what they drew. The draw and vertex
    /// counts stay the frame's.
    /// </summary>
    public void WarmUp(int draws = WARM_DRAWS_PER_FRAME)
    {
        var state = WarmState.Current;
        if (state != _warmFor)
        {
            _warmFor = state;
            _warmDone.Clear();
            _warmShared = 0;
            _warmMade = -1;
        }

        if (_warmMade != Material.MadeCount)
        {
            // New materials: the plan is made again, without what is drawn already at this quality.
            _warmMade = Material.MadeCount;
            _warmEntries = WarmUpPlan.For(Material.Made());
            _warmEntries.RemoveAll(e => _warmDone.Contains((e.Material.Shader, e.Key, e.Material.BlendMode)));
            _warmEntry = 0;
            _warmStep = 0;
        }

        if (!WarmUpPending)
        {
            return;
        }

        var counts = (DrawCalls, Vertices);
        Rlgl.DrawRenderBatchActive();
        _warmMesh ??= new MeshBuilder().Color(1f, 1f, 1f).Box(Vector3.Zero, Vector3.One).Build("Warm-up Box");
        // Room for the box alone: a frame's room would hold megabytes for the rest of the game.
        _warmGeometry ??= new MergedGeometry(_frames, vertices: 64, indices: 64);
        for (var n = 0; n < draws && WarmUpPending; n++)
        {
            if (_warmShared < WARM_SHARED_DRAWS)
            {
                WarmShared(_warmShared++, state);
                continue;
            }

            var entry = _warmEntries[_warmEntry];
            // The states the entry is drawn in: into the window's target, merged where the shader merges
            // (and instanced as well once a mesh too large to merge is about), and as authored into a
            // camera texture (the store's pictures).
            var merges = !entry.Particles && VariantsOf(entry.Material.Shader).Merges;
            var alsoInstanced = merges && AnyMeshDrawnInstanced();
            var states = 1 + (alsoInstanced ? 1 : 0) + (entry.Authored ? 1 : 0);
            var texture = entry.Authored && _warmStep == states - 1;
            var merged = merges && !(alsoInstanced && _warmStep == 1);
            WarmDraw(entry, state, state.Shadows, merged, texture);
            if (++_warmStep >= states)
            {
                _warmDone.Add((entry.Material.Shader, entry.Key, entry.Material.BlendMode));
                _warmStep = 0;
                _warmEntry++;
            }
        }

        if (!WarmUpPending)
        {
            Diagnostics.Log.Info($"renderer: warm-up drawn, {_warmDone.Count} programs and blend modes ({ProgramCount} programs made)");
        }

        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        (DrawCalls, Vertices) = counts;
    }

    // One entry drawn in one state: its program with or without shadows, merged or instanced, into the
    // window's target or a camera texture.
    private void WarmDraw(in WarmUpPlan.Entry entry, in WarmState state, bool shadows, bool merged, bool texture)
    {
        if (shadows)
        {
            EnsureWarmShadowMap();
        }

        BindWarmTarget(state, texture);
        var material = entry.Material;
        var viewProjection = _warmView.ViewMatrix() * _warmView.ProjectionMatrix(1f);
        var light = new LightParameters(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), Vector3.One, shadows);
        var frame = new FrameUniforms(viewProjection, viewProjection, light, _warmView, shadows, state.Fog)
        {
            ShadowTexture = _warmShadowTexture,
            SoftShadows = state.SoftShadows,
        };
        Rlgl.EnableDepthTest();
        if (entry.Particles)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(material.BlendMode == EBlendMode.Alpha ? BlendMode.Alpha : BlendMode.Additive);
            var program = ProgramFor(material, frame.VariantKey);
            Rlgl.EnableShader(program.Id);
            SetFrameUniforms(program, frame, true);
            SetVec3(program.CameraRight, Vector3.UnitX);
            SetVec3(program.CameraUp, Vector3.UnitY);
            SetMaterialUniforms(program, material);
            _particleScratch[0] = new ParticleVertex(new Vector2(0f, 1f), new Vector4(0f, 0f, 4f, 0.5f), Vector4.One);
            _particleScratch[1] = new ParticleVertex(new Vector2(-0.8660254f, -0.5f), new Vector4(0f, 0f, 4f, 0.5f), Vector4.One);
            _particleScratch[2] = new ParticleVertex(new Vector2(0.8660254f, -0.5f), new Vector4(0f, 0f, 4f, 0.5f), Vector4.One);
            UploadParticles(1);
            Rlgl.EnableVertexArray(_particleVao);
            BindParticleAttributes(0);
            Rlgl.DrawVertexArrayElements(0, 3, null);
            Rlgl.DisableVertexArray();
            Rlgl.EnableDepthMask();
            return;
        }

        Rlgl.EnableBackfaceCulling();
        if (material.BlendMode == EBlendMode.Opaque)
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(material.BlendMode == EBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
        }

        var lit = ProgramFor(material, frame.VariantKey | (merged ? ShaderVariants.MERGED : 0));
        Rlgl.EnableShader(lit.Id);
        SetFrameUniforms(lit, frame, material.BlendMode == EBlendMode.Additive);
        SetMaterialUniforms(lit, material);
        DrawWarmBox(merged, material.DoubleSided);
        Rlgl.EnableDepthMask();
    }

    // The states every entry shares: the shadow casters into the map (merged and instanced, one- and
    // two-sided) and the multisampled target's resolve into the window.
    private void WarmShared(int step, in WarmState state)
    {
        if (step == WARM_SHARED_DRAWS - 1)
        {
            if (state.Multisample)
            {
                BindWarmTarget(state, false);
                Rlgl.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, _warmMsaaFbo);
                Rlgl.BindFramebuffer(GlNative.GL_DRAW_FRAMEBUFFER, state.Scaled ? _warmTarget._framebuffer : 0u);
                GlNative.BlitColor(WARM_VIEWPORT, WARM_VIEWPORT);
                Rlgl.DisableFramebuffer();
            }

            return;
        }

        if (!state.Shadows)
        {
            return;
        }

        EnsureWarmShadowMap();
        _shadowVariants ??= AddVariants(new ShaderVariants(Shaders.ShadowCaster));
        Rlgl.EnableFramebuffer(_warmShadowFbo);
        Rlgl.Viewport(0, 0, WARM_VIEWPORT, WARM_VIEWPORT);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var merged = step % 2 == 0;
        var program = _shadowVariants.Get(merged ? ShaderVariants.MERGED : 0);
        Rlgl.EnableShader(program.Id);
        var viewProjection = _warmView.ViewMatrix() * _warmView.ProjectionMatrix(1f);
        Rlgl.SetUniformMatrix(program.LightViewProjection, Matrix4x4.Transpose(viewProjection));
        DrawWarmBox(merged, doubleSided: step >= 2);
    }

    // The warm-up box, merged or instanced, with the bound program.
    private void DrawWarmBox(bool merged, bool doubleSided)
    {
        var gpu = MeshFor(_warmMesh!);
        if (merged)
        {
            _warmGeometry!.Clear();
            var first = _warmGeometry.BeginGroup();
            AppendCopies(_warmGeometry, gpu, 0, new ReadOnlySpan<Matrix4x4>(in _warmWorld), cullBackFaces: false);
            var runs = _warmGeometry.EndGroup(first);
            _warmGeometry.Upload();
            DrawMerged(_warmGeometry, first, runs, doubleSided);
            return;
        }

        var world = _warmWorld;
        _instanceBase = _instanceStream.Write(&world, 64);
        DrawInstances(_warmMesh!, 0, doubleSided, 0, 1);
    }

    // A target of the kind the window's frame draws its scene into at this quality (multisampled, the
    // scaled target, which is a camera texture's kind, or the window), or a camera texture.
    private void BindWarmTarget(in WarmState state, bool texture)
    {
        if (state.Multisample && !texture)
        {
            if (_warmMsaaFbo == 0 || _warmMsaaSamples != state.Samples)
            {
                DeleteMultisample(_warmMsaaFbo, _warmMsaaColor, _warmMsaaDepth);
                (_warmMsaaFbo, _warmMsaaColor, _warmMsaaDepth) = MakeMultisample(state.Samples, WARM_VIEWPORT, WARM_VIEWPORT);
                _warmMsaaSamples = state.Samples;
            }

            Rlgl.EnableFramebuffer(_warmMsaaFbo);
        }
        else if (texture || state.Scaled)
        {
            EnsureTarget(_warmTarget);
            Rlgl.EnableFramebuffer(_warmTarget._framebuffer);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }

        Rlgl.Viewport(0, 0, WARM_VIEWPORT, WARM_VIEWPORT);
    }

    // A small shadow map of the real one's kind: the driver's code depends on its format and comparison, not its size.
    private void EnsureWarmShadowMap()
    {
        if (_warmShadowFbo == 0)
        {
            (_warmShadowFbo, _warmShadowTexture) = MakeShadowMap(WARM_VIEWPORT);
        }
    }

    private void ReleaseWarmTargets()
    {
        DeleteMultisample(_warmMsaaFbo, _warmMsaaColor, _warmMsaaDepth);
        _warmMsaaFbo = 0;
        if (_warmShadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_warmShadowFbo);
            Rlgl.UnloadTexture(_warmShadowTexture);
            _warmShadowFbo = 0;
        }
    }

    // Whether a mesh uploaded so far is drawn instanced (too many vertices to merge, or not indexed).
    private bool AnyMeshDrawnInstanced()
    {
        if (_instancedMeshSeen || _meshesChecked == _meshes.Count)
        {
            return _instancedMeshSeen;
        }

        for (; _meshesChecked < _meshes.Count; _meshesChecked++)
        {
            var m = _meshes[_meshesChecked];
            if (!m.Indexed || m.VertexCounts.Any(v => v > MERGE_MAX_VERTICES))
            {
                _instancedMeshSeen = true;
            }
        }

        return _instancedMeshSeen;
    }

    private int _meshesChecked;
    private bool _instancedMeshSeen;

    private ShaderVariants AddVariants(ShaderVariants variants)
    {
        _programs.Add(variants);
        return variants;
    }

    // What decides the states a frame draws with; a change starts the warm-up over.
    private readonly record struct WarmState(bool Shadows, bool SoftShadows, bool Fog, int ShadowSize, bool Multisample, int Samples, float Scale)
    {
        /// <summary>Whether the scene goes into the scaled target (a camera texture's kind).</summary>
        public bool Scaled => Scale < 0.999f;

        public static WarmState Current
        {
            get
            {
                var quality = QualitySettings.Current;
                var samples = QualitySettings.AntiAliasing;
                return new WarmState(
                    QualitySettings.ShadowsEnabled && quality.ShadowDistance > 0f,
                    quality.SoftShadows,
                    quality.FogQuality && RenderSettings.FogEnabled,
                    QualitySettings.ShadowMapSize(QualitySettings.ShadowResolution),
                    samples > 1 && GlNative.HasMultisample,
                    samples,
                    quality.RenderScale);
            }
        }
    }
}
