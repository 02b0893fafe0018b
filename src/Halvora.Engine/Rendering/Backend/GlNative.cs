using System.Runtime.InteropServices;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>The two OpenGL calls rlgl does not wrap: switching multisampling of the window framebuffer.</summary>
internal static unsafe class GlNative
{
    private const int GL_MULTISAMPLE = 0x809D;
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static bool _loaded;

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
                return;
            }
        }
    }
}
