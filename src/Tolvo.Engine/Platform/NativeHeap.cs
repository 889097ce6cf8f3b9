using System.Runtime.InteropServices;

namespace Tolvo.Engine.Platform;

/// <summary>
/// The C allocator's arenas. On Linux each thread that allocates while another holds the heap is given an arena of
/// its own, up to eight for every core, and every arena keeps what it once held: the software GL driver's
/// rasteriser threads, the thread pool and the database engines left some sixty arenas and 30 MB between them on a
/// 15-core machine. Two serve the app as quickly. Called first thing in a program, before it starts its threads.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>glibc's M_ARENA_MAX.</summary>
    const int ArenaMax = -8;

    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Another C library (musl) has no arenas, or no such call: nothing to limit.
        try { _ = mallopt(ArenaMax, 2); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands the pages that the C allocator holds free back to the system, wherever they lie in its heaps.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
