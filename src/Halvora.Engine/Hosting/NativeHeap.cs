using System.Runtime.InteropServices;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Keeps the C library's heap from handing memory back to the system and taking it again every frame. The
/// software rasteriser's vertex stage allocates and frees several megabytes per large draw; past glibc's
/// default thresholds each of those is a fresh mapping whose pages fault in anew, which cost a driver
/// running on a thread of its own (<see cref="DriverThreading"/>) about a third of its time. Blocks up to
/// 32 MB come from the heap, and up to 64 MB of free space stays with it.
/// </summary>
internal static partial class NativeHeap
{
    public const int MMAP_THRESHOLD_BYTES = 32 << 20;
    public const int TRIM_THRESHOLD_BYTES = 64 << 20;

    private const int TRIM_THRESHOLD_OPTION = -1;
    private const int MMAP_THRESHOLD_OPTION = -3;

    /// <summary>Sets the thresholds (glibc only; elsewhere nothing happens); call before the window opens.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MMAP_THRESHOLD_OPTION, MMAP_THRESHOLD_BYTES);
            _ = MallOpt(TRIM_THRESHOLD_OPTION, TRIM_THRESHOLD_BYTES);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
