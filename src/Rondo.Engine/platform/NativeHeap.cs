using System.Runtime.InteropServices;

namespace Rondo.Engine.Platform;

/// <summary>
/// Keeps the C heap from holding on to memory that was freed, where the C library has a way to (glibc). The GL driver
/// frees a scene's textures and buffers when the scene goes, and painted art is freed once uploaded, but glibc keeps
/// freed memory in its arenas: once a large block has been freed it stops giving blocks up to that size a mapping of
/// their own, so the 16 MB ring picture made every smaller texture after it stay resident when freed. At start the
/// threshold for a mapping of its own is fixed at 256 KB (<c>mallopt</c>), so large blocks go back to the system
/// when freed; what is still left free in the arenas is given back once a scene has drawn its first frame
/// (<c>malloc_trim</c>, a few milliseconds).
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Blocks from this size on get a mapping of their own, returned to the system when freed.</summary>
    public const int OwnMappingBytes = 256 * 1024;

    // glibc's mallopt parameter for that threshold.
    private const int MmapThreshold = -3;

    /// <summary>Fixes the size from which blocks get a mapping of their own (<see cref="OwnMappingBytes"/>); call once, early.</summary>
    public static void MapLargeBlocks()
    {
        if (s_unavailable) return;
        try
        {
            _ = MallOpt(MmapThreshold, OwnMappingBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    /// <summary>Returns free C heap memory to the system; does nothing where that is not available.</summary>
    public static void Trim()
    {
        if (s_unavailable) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): nothing to do.
            s_unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
