using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// Draws a <see cref="DrawQueue"/> with rlgl: shadow map pass, opaque batches (instanced, one draw call
/// per up to <see cref="MAX_INSTANCES"/> copies), transparent items back to front, additive particles,
/// then 3D labels. Needs the window's GL context; allocates only when new meshes, shaders or fonts
/// first appear or the shadow or scaled target changes size.
/// </summary>
internal sealed unsafe class GlRenderer : IDisposable
{
    public const int MAX_INSTANCES = 1024;
    private const int PARTICLE_STRIDE = 32;
    private const int PARTICLE_CAPACITY = 8192;

    private readonly uint _instanceBuffer;
    private readonly uint _quadVao;
    private readonly uint _quadVbo;
    private readonly uint _particleBuffer;
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuProgram> _programs = new();
    private readonly Vector4[] _particleScratch = new Vector4[2 * PARTICLE_CAPACITY];
    private bool[] _particleDrawn = new bool[64];
    private Matrix4x4[] _visible = new Matrix4x4[256];
    private GpuProgram? _shadowProgram;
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
        var bytes = MAX_INSTANCES * 64;
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.DisableVertexBuffer();

        // Particle quad: two triangles of corners ±0.5, plus per-instance centre/size and colour.
        float[] quad = { -0.5f, -0.5f, 0.5f, 0.5f, 0.5f, -0.5f, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f };
        _quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_quadVao);
        fixed (float* q = quad)
        {
            _quadVbo = Rlgl.LoadVertexBuffer(q, quad.Length * 4, false);
        }

        Rlgl.SetVertexAttribute(0, 2, GpuMesh.GL_FLOAT, false, 8, 0);
        Rlgl.EnableVertexAttribute(0);
        _particleBuffer = Rlgl.LoadVertexBuffer(null, PARTICLE_CAPACITY * PARTICLE_STRIDE, true);
        Rlgl.SetVertexAttribute(8, 4, GpuMesh.GL_FLOAT, false, PARTICLE_STRIDE, 0);
        Rlgl.EnableVertexAttribute(8);
        Rlgl.SetVertexAttributeDivisor(8, 1);
        Rlgl.SetVertexAttribute(9, 4, GpuMesh.GL_FLOAT, false, PARTICLE_STRIDE, 16);
        Rlgl.EnableVertexAttribute(9);
        Rlgl.SetVertexAttributeDivisor(9, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draw calls issued in the last frame (all passes).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent through the vertex stage in the last frame (all passes, particles as 6 per quad).</summary>
    public int Vertices { get; private set; }

    /// <summary>Draws the frame into the window's back buffer (inside BeginDrawing/EndDrawing).</summary>
    public void Render(DrawQueue queue, in ViewParameters view, in LightParameters light, int width, int height)
    {
        DrawCalls = 0;
        Vertices = 0;
        Rlgl.DrawRenderBatchActive();
        var quality = QualitySettings.Current;
        var aspect = width / (float)Math.Max(height, 1);
        var viewMatrix = view.ViewMatrix();
        var viewProjection = viewMatrix * view.ProjectionMatrix(aspect);

        var shadows = QualitySettings.ShadowsEnabled && light.CastShadows && quality.ShadowDistance > 0f;
        var lightViewProjection = Matrix4x4.Identity;
        if (shadows)
        {
            lightViewProjection = LightMatrix(view, light, quality.ShadowDistance);
            RenderShadowMap(queue, lightViewProjection);
        }

        var scale = quality.RenderScale;
        var tw = width;
        var th = height;
        if (scale < 0.999f)
        {
            tw = Math.Max(1, (int)(width * scale));
            th = Math.Max(1, (int)(height * scale));
            EnsureScaledTarget(tw, th);
        }

        // Anti-aliasing renders the scene into a multisampled target resolved into the window (or the
        // scaled target), so that it costs nothing while it is off.
        var samples = QualitySettings.AntiAliasing;
        var multisample = samples > 1 && GlNative.HasMultisample;
        if (multisample)
        {
            EnsureMultisampleTarget(tw, th, samples);
            Rlgl.EnableFramebuffer(_msaaFbo);
        }
        else if (scale < 0.999f)
        {
            Rlgl.EnableFramebuffer(_scaled.Id);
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
        };
        Rlgl.DisableColorBlend();
        var volume = new ViewVolume(viewProjection);
        foreach (var batch in queue.Batches)
        {
            var visible = Visible(batch, volume);
            if (visible.Length == 0)
            {
                continue;
            }

            var program = ProgramFor(batch.Material.Shader);
            Rlgl.EnableShader(program.Id);
            SetFrameUniforms(program, frame, false);
            SetMaterialUniforms(program, batch.Material);
            DrawInstances(batch.Mesh, batch.SubMesh, batch.Material, visible, visible.Length);
        }

        queue.SortTransparent(view.Position);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        var transparent = queue.Transparent;
        for (var i = 0; i < transparent.Length; i++)
        {
            ref readonly var t = ref transparent[i];
            if (!volume.Intersects(t.Mesh, t.World))
            {
                continue;
            }

            var additive = t.Material.BlendMode == EBlendMode.Additive;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            var program = ProgramFor(t.Material.Shader);
            Rlgl.EnableShader(program.Id);
            SetFrameUniforms(program, frame, additive);
            SetMaterialUniforms(program, t.Material);
            var m = t.World;
            DrawInstances(t.Mesh, t.SubMesh, t.Material, new ReadOnlySpan<Matrix4x4>(in m), 1);
        }

        DrawParticles(queue, frame, viewMatrix);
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
            Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
            var src = new Rectangle(0, 0, tw, -th);
            Raylib.DrawTexturePro(_scaled.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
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

        foreach (var p in _programs)
        {
            Rlgl.UnloadShaderProgram(p.Id);
        }

        _meshes.Clear();
        _programs.Clear();
        Rlgl.UnloadVertexBuffer(_instanceBuffer);
        Rlgl.UnloadVertexBuffer(_particleBuffer);
        Rlgl.UnloadVertexBuffer(_quadVbo);
        Rlgl.UnloadVertexArray(_quadVao);
        ReleaseShadowMap();
        ReleaseMultisampleTarget();
        if (_hasScaled)
        {
            Raylib.UnloadRenderTexture(_scaled);
            _hasScaled = false;
        }
    }

    private void EnsureMultisampleTarget(int w, int h, int samples)
    {
        if (_msaaFbo != 0 && _msaaWidth == w && _msaaHeight == h && _msaaSamples == samples)
        {
            return;
        }

        ReleaseMultisampleTarget();
        _msaaFbo = Rlgl.LoadFramebuffer();
        _msaaColor = GlNative.CreateMultisampleRenderbuffer(samples, GlNative.GL_RGBA8, w, h);
        _msaaDepth = GlNative.CreateMultisampleRenderbuffer(samples, GlNative.GL_DEPTH_COMPONENT24, w, h);
        Rlgl.FramebufferAttach(_msaaFbo, _msaaColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_msaaFbo, _msaaDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        _msaaWidth = w;
        _msaaHeight = h;
        _msaaSamples = samples;
    }

    private void ReleaseMultisampleTarget()
    {
        if (_msaaFbo == 0)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(_msaaFbo);
        GlNative.DeleteRenderbuffer(_msaaColor);
        GlNative.DeleteRenderbuffer(_msaaDepth);
        _msaaFbo = 0;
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

    private void RenderShadowMap(DrawQueue queue, in Matrix4x4 lightViewProjection)
    {
        var size = QualitySettings.ShadowMapSize(QualitySettings.ShadowResolution);
        if (size != _shadowSize)
        {
            ReleaseShadowMap();
            _shadowFbo = Rlgl.LoadFramebuffer();
            _shadowTexture = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(_shadowFbo, _shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (GlNative.HasShadowCompare)
            {
                GlNative.EnableShadowCompare(_shadowTexture);
            }
            _shadowSize = size;
        }

        _shadowProgram ??= new GpuProgram(Shaders.ShadowCaster);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(_shadowProgram.Id);
        Rlgl.SetUniformMatrix(_shadowProgram.LightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        var volume = new ViewVolume(lightViewProjection);
        foreach (var batch in queue.Batches)
        {
            if (!batch.Material.CastShadows)
            {
                continue;
            }

            var visible = Visible(batch, volume);
            if (visible.Length > 0)
            {
                DrawInstances(batch.Mesh, batch.SubMesh, batch.Material, visible, visible.Length);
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

    private GpuProgram ProgramFor(Shader shader)
    {
        if (shader.Native is GpuProgram p)
        {
            return p;
        }

        p = new GpuProgram(shader);
        shader.Native = p;
        _programs.Add(p);
        return p;
    }

    private GpuMesh MeshFor(Mesh mesh)
    {
        if (mesh.Native is GpuMesh g)
        {
            return g;
        }

        g = new GpuMesh(mesh, _instanceBuffer);
        mesh.Native = g;
        _meshes.Add(g);
        return g;
    }

    // The batch's copies that may show inside the volume, gathered in reused storage.
    private ReadOnlySpan<Matrix4x4> Visible(DrawQueue.Batch batch, in ViewVolume volume)
    {
        if (_visible.Length < batch.Count)
        {
            _visible = new Matrix4x4[Math.Max(batch.Count, 2 * _visible.Length)];
        }

        var n = 0;
        var transforms = batch.Transforms;
        for (var i = 0; i < batch.Count; i++)
        {
            if (volume.Intersects(batch.Mesh, transforms[i]))
            {
                _visible[n++] = transforms[i];
            }
        }

        return _visible.AsSpan(0, n);
    }

    private void DrawInstances(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> transforms, int count)
    {
        var gpu = MeshFor(mesh);
        var range = mesh.GetSubMesh(subMesh);
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.EnableVertexArray(gpu.Vaos[subMesh]);
        for (var start = 0; start < count; start += MAX_INSTANCES)
        {
            var n = Math.Min(MAX_INSTANCES, count - start);
            fixed (Matrix4x4* p = &transforms[start])
            {
                Rlgl.UpdateVertexBuffer(_instanceBuffer, p, n * 64, 0);
            }

            if (gpu.Indexed)
            {
                Rlgl.DrawVertexArrayElementsInstanced(gpu.IndexStarts[subMesh], gpu.IndexCounts[subMesh], null, n);
            }
            else
            {
                Rlgl.DrawVertexArrayInstanced(0, range.Count, n);
            }

            DrawCalls++;
            Vertices += gpu.VertexCounts[subMesh] * n;
        }

        Rlgl.DisableVertexArray();
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawParticles(DrawQueue queue, in FrameUniforms frame, in Matrix4x4 viewMatrix)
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
        for (var i = 0; i < draws.Length; i++)
        {
            if (_particleDrawn[i])
            {
                continue;
            }

            // Draws that share a material go up in one buffer and one call: every engine's exhaust of a
            // fleet at once. Additive light adds up in any order, so those merge across the whole
            // list; blended ones only with their direct successors, which keeps their order.
            var material = draws[i].Material;
            var additive = material.BlendMode != EBlendMode.Alpha;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            var program = ProgramFor(material.Shader);
            Rlgl.EnableShader(program.Id);
            SetFrameUniforms(program, frame, true);
            SetVec3(program.CameraRight, right);
            SetVec3(program.CameraUp, up);
            SetMaterialUniforms(program, material);
            Rlgl.EnableVertexArray(_quadVao);
            var filled = 0;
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
                for (var k = 0; k < d.Count; k++)
                {
                    if (filled == PARTICLE_CAPACITY)
                    {
                        FlushParticles(filled);
                        filled = 0;
                    }

                    _particleScratch[2 * filled] = d.CenterSize[k];
                    _particleScratch[2 * filled + 1] = d.Colors[k];
                    filled++;
                }
            }

            FlushParticles(filled);
            Rlgl.DisableVertexArray();
        }
    }

    private void FlushParticles(int count)
    {
        if (count == 0)
        {
            return;
        }

        fixed (Vector4* p = _particleScratch)
        {
            Rlgl.UpdateVertexBuffer(_particleBuffer, p, count * PARTICLE_STRIDE, 0);
        }

        Rlgl.DrawVertexArrayInstanced(0, 6, count);
        DrawCalls++;
        Vertices += 6 * count;
    }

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
    }
}
