using System.Runtime.InteropServices;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>The OpenGL calls rlgl does not wrap: switching multisampling of the window framebuffer, and the driver's own description.</summary>
internal static unsafe class GlNative
{
    private const int GL_MULTISAMPLE = 0x809D;
    private const int GL_VENDOR = 0x1F00;
    private const int GL_RENDERER = 0x1F01;
    private const int GL_VERSION = 0x1F02;
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static delegate* unmanaged<int, byte*> _getString;
    private static bool _loaded;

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
        return s == null ? "?" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)s) ?? "?";
    }

    public static void SetMultisample(bool on)
    {
        Load();
        var f = on ? _enable : _disable;
        if (f != null)
        {
            f(GL_MULTISAMPLE);
        }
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
            if (NativeLibrary.TryLoad(n, out var lib)
                && NativeLibrary.TryGetExport(lib, "glEnable", out var e)
                && NativeLibrary.TryGetExport(lib, "glDisable", out var d))
            {
                _enable = (delegate* unmanaged<int, void>)e;
                _disable = (delegate* unmanaged<int, void>)d;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var g))
                {
                    _getString = (delegate* unmanaged<int, byte*>)g;
                }
                return;
            }
        }
    }
}
