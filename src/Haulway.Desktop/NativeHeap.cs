using System.Runtime.InteropServices;

namespace Haulway.Desktop;

/// <summary>
/// Keeps the C heap (raylib's buffers, the GL driver's copies of meshes and textures, fonts, SQLite) from
/// holding memory the game has finished with. glibc's allocator gives each thread that allocates its own
/// arena (the workers that rasterise fonts, load SQLite and open the sound device keep theirs for good), and
/// a large block is mapped by itself only until the first such block is freed: from then on blocks up to
/// that size (as far as 32 MB) come from the heap, where a freed one stays resident. Loading frees many
/// large blocks (mesh copies handed to the driver, font atlases), so after a scene was built megabytes sat
/// resident and unused. One arena, large blocks always mapped on their own (so freeing one unmaps it), and
/// a trim after each load collection give them back (<see cref="Trim"/>). Elsewhere (Windows, macOS, another C library) nothing
/// is changed.
/// </summary>
public static unsafe class NativeHeap
{
    /// <summary>mallopt's parameter for the most arenas the allocator may make.</summary>
    const int ArenaMax = -8;

    /// <summary>mallopt's parameter for the size from which a block is mapped by itself; setting it also stops the allocator raising it.</summary>
    const int MmapThreshold = -3;

    /// <summary>mallopt's parameter for the free space at the top of the heap that makes the allocator shrink it at once.</summary>
    const int TrimThreshold = -1;

    /// <summary>Blocks from this size up are mapped on their own (glibc's starting value, held there).</summary>
    internal const int MappedFrom = 128 * 1024;

    /// <summary>
    /// Free space at the heap's top kept for reuse rather than handed back at once. With the default (128 KB)
    /// loading shrank and regrew the heap thousands of times, paying for fresh pages each time; what is left
    /// free goes back at the trims after loading instead.
    /// </summary>
    internal const int ShrinkFrom = 32 * 1024 * 1024;

    static delegate* unmanaged[Cdecl]<int, int, int> mallopt;
    static delegate* unmanaged[Cdecl]<nuint, int> mallocTrim;
    static bool looked;

    /// <summary>True when the C library is glibc (the calls are there); false elsewhere.</summary>
    public static bool IsGlibc
    {
        get
        {
            Look();
            return mallopt != null && mallocTrim != null;
        }
    }

    /// <summary>
    /// Sets the allocator up as above. Call as early as the process allows, before the workers start: a
    /// thread keeps the arena it first allocated from. False when there is nothing to set (not glibc).
    /// </summary>
    public static bool Configure()
    {
        if (!IsGlibc)
        {
            return false;
        }

        // mallopt answers 1 when it took the value.
        return mallopt(ArenaMax, 1) == 1 & mallopt(MmapThreshold, MappedFrom) == 1 & mallopt(TrimThreshold, ShrinkFrom) == 1;
    }

    /// <summary>Returns the heap's free pages to the system; true when glibc released any.</summary>
    public static bool Trim() => IsGlibc && mallocTrim(0) == 1;

    static void Look()
    {
        if (looked)
        {
            return;
        }

        looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return;
        }

        // musl and other C libraries have no libc.so.6; glibc's always has both calls.
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var set) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
        {
            mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)set;
            mallocTrim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
        }
    }
}
