using System.Runtime.InteropServices;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// The few OpenGL calls rlgl does not wrap: multisampled renderbuffers for the anti-aliased scene target,
/// the depth-comparison mode of the shadow map, draws with an index range and a base vertex, and the
/// driver's own description. Entry points come from the system's GL library, or
/// its extension loader where the library does not export them.
/// </summary>
internal static unsafe class GlNative
{
    public const int GL_TEXTURE_2D = 0x0DE1;
    public const int GL_RENDERBUFFER = 0x8D41;
    public const int GL_RGBA8 = 0x8058;
    public const int GL_DEPTH_COMPONENT24 = 0x81A6;
    public const int GL_READ_FRAMEBUFFER = 0x8CA8;
    public const int GL_DRAW_FRAMEBUFFER = 0x8CA9;
    public const int GL_COLOR_BUFFER_BIT = 0x4000;
    private const int GL_TEXTURE_COMPARE_MODE = 0x884C;
    private const int GL_TEXTURE_COMPARE_FUNC = 0x884D;
    private const int GL_COMPARE_REF_TO_TEXTURE = 0x884E;
    private const int GL_LEQUAL = 0x0203;
    private const int GL_TEXTURE_MIN_FILTER = 0x2801;
    private const int GL_TEXTURE_MAG_FILTER = 0x2800;
    private const int GL_LINEAR = 0x2601;

    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private const int GL_VENDOR = 0x1F00;
    private const int GL_RENDERER = 0x1F01;
    private const int GL_VERSION = 0x1F02;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<int, uint*, void> _genBuffers;
    private static delegate* unmanaged<int, nint, void*, int, void> _bufferStorage;
    private static delegate* unmanaged<int, nint, nint, int, void*> _mapBufferRange;
    private static delegate* unmanaged<int, int, nint> _fenceSync;
    private static delegate* unmanaged<nint, int, ulong, int> _clientWaitSync;
    private static delegate* unmanaged<nint, void> _deleteSync;
    private static delegate* unmanaged<int, uint, uint, int, int, nint, int, void> _drawRangeElementsBaseVertex;
    private static bool _loaded;
    private static bool? _bufferStorageUsable;

    private const int GL_ARRAY_BUFFER = 0x8892;
    private const int GL_ELEMENT_ARRAY_BUFFER = 0x8893;
    private const int GL_MAP_WRITE_BIT = 0x0002;
    private const int GL_MAP_PERSISTENT_BIT = 0x0040;
    private const int GL_MAP_COHERENT_BIT = 0x0080;
    private const int GL_SYNC_GPU_COMMANDS_COMPLETE = 0x9117;
    private const int GL_SYNC_FLUSH_COMMANDS_BIT = 0x0001;
    private const int GL_TRIANGLES = 0x0004;
    private const int GL_UNSIGNED_SHORT = 0x1403;

    /// <summary>"renderer; vendor; version" of the current context, for logs and crash reports.</summary>
    public static string Describe()
    {
        Load();
        if (_getString == null)
        {
            return "unknown (no OpenGL library found)";
        }

        return $"{GetString(GL_RENDERER)}; {GetString(GL_VENDOR)}; OpenGL {GetString(GL_VERSION)}";
    }

    private static string GetString(int name)
    {
        var s = _getString(name);
        return s == null ? "?" : Marshal.PtrToStringUTF8((nint)s) ?? "?";
    }

    /// <summary>Whether multisampled renderbuffers can be made (GL 3.0).</summary>
    public static bool HasMultisample
    {
        get
        {
            Load();
            return _genRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null && _deleteRenderbuffers != null && _blitFramebuffer != null;
        }
    }

    /// <summary>Whether a depth texture can be switched to hardware comparison.</summary>
    public static bool HasShadowCompare
    {
        get
        {
            Load();
            return _bindTexture != null && _texParameteri != null;
        }
    }

    /// <summary>A renderbuffer of <paramref name="samples"/> samples per pixel in <paramref name="format"/>.</summary>
    public static uint CreateMultisampleRenderbuffer(int samples, int format, int width, int height)
    {
        uint id = 0;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(GL_RENDERBUFFER, id);
        _renderbufferStorageMultisample(GL_RENDERBUFFER, samples, format, width, height);
        _bindRenderbuffer(GL_RENDERBUFFER, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && _deleteRenderbuffers != null)
        {
            _deleteRenderbuffers(1, &id);
        }
    }

    /// <summary>Resolves the bound read framebuffer's colour into the bound draw framebuffer, same size.</summary>
    public static void BlitColor(int width, int height)
    {
        const int GL_NEAREST = 0x2600;
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
    }

    /// <summary>Hands the drawing queued so far to the driver (the software rasteriser starts on it while more is queued).</summary>
    public static void Flush()
    {
        Load();
        if (_flush != null)
        {
            _flush();
        }
    }

    /// <summary>
    /// Draws <paramref name="indexCount"/> 16-bit indices from byte <paramref name="indexOffset"/> of the bound
    /// index buffer as triangles, each index counted from vertex <paramref name="baseVertex"/> and below
    /// <paramref name="vertexCount"/> (OpenGL 3.2): a driver that knows the range need not look for it.
    /// </summary>
    public static void DrawTriangleRange(int vertexCount, int indexCount, int indexOffset, int baseVertex)
    {
        Load();
        _drawRangeElementsBaseVertex(GL_TRIANGLES, 0, (uint)(vertexCount - 1), indexCount, GL_UNSIGNED_SHORT, indexOffset, baseVertex);
    }

    /// <summary>Whether buffers can be mapped once and written while drawn from (buffer storage, OpenGL 4.4).</summary>
    public static bool HasPersistentBuffers
    {
        get
        {
            Load();
            if (_bufferStorageUsable is { } known)
            {
                return known;
            }

            var functions = _genBuffers != null && _bufferStorage != null && _mapBufferRange != null
                && _fenceSync != null && _clientWaitSync != null && _deleteSync != null;
            _bufferStorageUsable = functions && _getString != null && VersionAtLeast(GetString(GL_VERSION), 4, 4);
            return _bufferStorageUsable.Value;
        }
    }

    /// <summary>Whether a GL_VERSION text ("4.5 (Core Profile) Mesa 22.3.6", "OpenGL ES 3.2 ...") names at least major.minor of desktop OpenGL.</summary>
    public static bool VersionAtLeast(string version, int major, int minor)
    {
        if (version.StartsWith("OpenGL ES", StringComparison.Ordinal))
        {
            return false;
        }

        var end = 0;
        while (end < version.Length && (char.IsAsciiDigit(version[end]) || version[end] == '.'))
        {
            end++;
        }

        var parts = version[..end].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], out var a) && int.TryParse(parts[1], out var b)
            && (a > major || (a == major && b >= minor));
    }

    /// <summary>
    /// A new vertex (or, with <paramref name="elements"/>, index) buffer of <paramref name="size"/> bytes with immutable storage, mapped for writing for its whole
    /// life (coherent: what the processor writes is seen by draws queued after it); null when it cannot be made.
    /// </summary>
    public static byte* CreatePersistentBuffer(bool elements, int size, out uint id)
    {
        uint b = 0;
        _genBuffers(1, &b);
        var target = elements ? GL_ELEMENT_ARRAY_BUFFER : GL_ARRAY_BUFFER;
        if (elements)
        {
            Raylib_cs.Rlgl.EnableVertexBufferElement(b);
        }
        else
        {
            Raylib_cs.Rlgl.EnableVertexBuffer(b);
        }

        const int flags = GL_MAP_WRITE_BIT | GL_MAP_PERSISTENT_BIT | GL_MAP_COHERENT_BIT;
        _bufferStorage(target, size, null, flags);
        var mapped = (byte*)_mapBufferRange(target, 0, size, flags);
        if (elements)
        {
            Raylib_cs.Rlgl.DisableVertexBufferElement();
        }
        else
        {
            Raylib_cs.Rlgl.DisableVertexBuffer();
        }

        id = b;
        return mapped;
    }

    /// <summary>A fence behind the commands given so far.</summary>
    public static nint Fence() => _fenceSync(GL_SYNC_GPU_COMMANDS_COMPLETE, 0);

    /// <summary>Waits (at most <paramref name="timeoutNanoseconds"/>) until the GPU is past <paramref name="fence"/>, then lets it go.</summary>
    public static void WaitAndDelete(nint fence, ulong timeoutNanoseconds)
    {
        _ = _clientWaitSync(fence, GL_SYNC_FLUSH_COMMANDS_BIT, timeoutNanoseconds);
        _deleteSync(fence);
    }

    /// <summary>Makes samples of the depth texture compare against the reference depth, filtered bilinearly.</summary>
    public static void EnableShadowCompare(uint texture)
    {
        _bindTexture(GL_TEXTURE_2D, texture);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        _bindTexture(GL_TEXTURE_2D, 0);
    }

    private static void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib))
            {
                continue;
            }

            delegate* unmanaged<byte*, nint> loader = null;
            if (NativeLibrary.TryGetExport(lib, OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB", out var l))
            {
                loader = (delegate* unmanaged<byte*, nint>)l;
            }

            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find(lib, loader, "glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find(lib, loader, "glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find(lib, loader, "glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find(lib, loader, "glRenderbufferStorageMultisample");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find(lib, loader, "glBlitFramebuffer");
            _bindTexture = (delegate* unmanaged<int, uint, void>)Find(lib, loader, "glBindTexture");
            _texParameteri = (delegate* unmanaged<int, int, int, void>)Find(lib, loader, "glTexParameteri");
            _getString = (delegate* unmanaged<int, byte*>)Find(lib, loader, "glGetString");
            _flush = (delegate* unmanaged<void>)Find(lib, loader, "glFlush");
            _genBuffers = (delegate* unmanaged<int, uint*, void>)Find(lib, loader, "glGenBuffers");
            _bufferStorage = (delegate* unmanaged<int, nint, void*, int, void>)Find(lib, loader, "glBufferStorage");
            _mapBufferRange = (delegate* unmanaged<int, nint, nint, int, void*>)Find(lib, loader, "glMapBufferRange");
            _fenceSync = (delegate* unmanaged<int, int, nint>)Find(lib, loader, "glFenceSync");
            _clientWaitSync = (delegate* unmanaged<nint, int, ulong, int>)Find(lib, loader, "glClientWaitSync");
            _deleteSync = (delegate* unmanaged<nint, void>)Find(lib, loader, "glDeleteSync");
            _drawRangeElementsBaseVertex = (delegate* unmanaged<int, uint, uint, int, int, nint, int, void>)Find(lib, loader, "glDrawRangeElementsBaseVertex");
            return;
        }
    }

    private static nint Find(nint lib, delegate* unmanaged<byte*, nint> loader, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f))
        {
            return f;
        }

        if (loader == null)
        {
            return 0;
        }

        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            var a = loader(p);
            // wglGetProcAddress answers 1, 2, 3 or -1 for functions it does not know.
            return a is >= -1 and <= 3 ? 0 : a;
        }
    }
}
