using System.Runtime.InteropServices;

namespace SalonDay.Desktop;

/// <summary>
/// The C heap under the art (the SVG library and the GL driver allocate there). glibc gives every
/// thread that rasterises an arena of its own and keeps freed memory in it, so a burst of art on many
/// threads stays in the process's memory for good; fewer arenas, big blocks on pages of their own and a
/// trim after each burst give it back. Set the limits first thing in Main: glibc fixes its arena limit
/// once the ninth arena is made, and the runtime's own threads make several before any game code runs.
/// Does nothing where there is no glibc.
/// </summary>
public static class NativeHeap
{
    const int M_ARENA_MAX = -8, M_MMAP_THRESHOLD = -3, M_TRIM_THRESHOLD = -1;
    static bool _missing = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int param, int value);
    [DllImport("libc", EntryPoint = "malloc_trim")] static extern int MallocTrim(nuint pad);

    /// <summary>At most this many arenas from now on (threads made later share them).</summary>
    public static void LimitArenas(int arenas = 2) => Call(() => MallOpt(M_ARENA_MAX, arenas));

    /// <summary>Blocks of at least this size get pages of their own, which go back to the system when
    /// freed (glibc otherwise raises the limit as big blocks are freed, and they then stay in the heap).</summary>
    public static void MapLargeBlocks(int bytes = 256 << 10) => Call(() => MallOpt(M_MMAP_THRESHOLD, bytes));

    /// <summary>Keeps up to this much freed memory at the top of the heap instead of handing it back
    /// on every free. The GL driver takes and frees several MB there every frame it draws many quads;
    /// with glibc's default (128 KB once the block limit above is fixed) each frame gave them back and
    /// faulted them in again, which doubled the level map's frame. <see cref="Trim"/> after a burst
    /// still gives everything back.</summary>
    public static void KeepFreeTop(int bytes = 32 << 20) => Call(() => MallOpt(M_TRIM_THRESHOLD, bytes));

    /// <summary>Hands freed C-heap memory back to the system.</summary>
    public static void Trim() => Call(() => MallocTrim(0));

    static void Call(Func<int> f)
    {
        if (_missing) return;
        try { f(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }
}
