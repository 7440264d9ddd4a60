using System.Runtime.InteropServices;

namespace GrimGuess.Desktop;

/// <summary>
/// The C heap under raylib and the GL driver (on Linux, glibc's malloc; the software rasterizer keeps its
/// textures, render targets and per-frame geometry there). By default glibc gives every thread that
/// allocates under contention an arena of its own (the rasterizer's threads, the font bakers, the
/// runtime's workers: dozens here) and keeps what is freed inside them for reuse; a few arenas, and handing
/// the free pages back after a scene is left, keep the resident memory to what is in use. Elsewhere, or
/// without glibc, this does nothing.
/// </summary>
internal static class NativeHeap
{
    private const int ArenaMax = -8;   // M_ARENA_MAX
    private const int MmapThreshold = -3;   // M_MMAP_THRESHOLD
    /// <summary>Arenas for all threads together: the main thread's, and few enough for the rest that freed
    /// memory is found again instead of sitting in an arena no thread asks of.</summary>
    public const int Arenas = 4;
    /// <summary>Blocks from this size on are mapped on their own and given back as soon as they are freed
    /// (textures, vertex buffers, the rasterizer's larger working buffers). By default glibc starts here
    /// but raises the bar to the largest block freed so far (up to 32 MiB), after which such blocks are
    /// cut from the heap and what is freed around them stays resident; a fixed bar keeps it where it is.</summary>
    public const int MappedFrom = 128 * 1024;

    private static bool configured, available = OperatingSystem.IsLinux();
    private static int trimming;
    /// <summary>Frames left before the next trim asked for by <see cref="TrimInFrames"/> (0: none asked).</summary>
    private static int trimCountdown;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    /// <summary>Sets the arena count; call early, before the window and its threads are made.</summary>
    public static void Configure()
    {
        if (configured || !available) return;
        configured = true;
        try { mallopt(ArenaMax, Arenas); mallopt(MmapThreshold, MappedFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    /// <summary>Hands the heap's free pages back to the system, on a worker thread (it takes the arenas'
    /// locks one by one, and a large heap takes milliseconds). One at a time; a call while one runs is dropped.</summary>
    public static void TrimSoon()
    {
        if (!available || Interlocked.Exchange(ref trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(TrimItem.Instance, preferLocal: false);
    }

    /// <summary>Asks for a trim <paramref name="frames"/> frames from now (see <see cref="NextFrame"/>): a new
    /// scene's first frames have the driver compile what they draw, whose working memory is freed after. A
    /// trim already asked for keeps its frame, so that scenes coming faster than that still get one.</summary>
    public static void TrimInFrames(int frames)
    {
        if (trimCountdown <= 0) trimCountdown = Math.Max(1, frames);
    }

    /// <summary>Counts a frame; trims when a trim asked for is due (and says so).</summary>
    public static bool NextFrame()
    {
        if (trimCountdown <= 0 || --trimCountdown > 0) return false;
        TrimSoon();
        return true;
    }

    private sealed class TrimItem : IThreadPoolWorkItem
    {
        public static readonly TrimItem Instance = new();

        public void Execute()
        {
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
            finally { Volatile.Write(ref trimming, 0); }
        }
    }
}
