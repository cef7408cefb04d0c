using System.Runtime.InteropServices;

namespace Rondo.Engine.Platform;

/// <summary>
/// Gives the C heap's free memory back to the system, where the C library has a way to (glibc's <c>malloc_trim</c>).
/// The GL driver frees a scene's textures and buffers when the scene goes, but glibc keeps most freed memory in its
/// arenas (once a large block has been freed, blocks up to its size are no longer given their own mapping), so what
/// one scene freed stayed resident under the next. Called once a scene has drawn its first frame, when its own
/// uploads are done; it takes a few milliseconds.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
