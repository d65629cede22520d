using System.Runtime.InteropServices;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Fixed thresholds for the C library's allocator (glibc). By default each freed block larger than
/// the mapping threshold raises that threshold to its size, so the next blocks of a screen's size
/// (a screenshot is read and encoded in three of them) come from the heap and stay resident after
/// they are freed: about 4 MiB kept by a window that took a few pictures, and the pixels of textures
/// (256 KiB for a 256 by 256 picture under the software rasteriser) left as holes inside the heap once
/// those textures went. Fixed, blocks of 128 KiB and more (glibc's own starting threshold) are mapped on
/// their own and given back when freed, as long as the heap has no free room for them (glibc looks at
/// the threshold only when it would otherwise grow the heap: a large block still reuses a freed one
/// or the heap's free top); the heap's top is trimmed past 4 MiB free, about where the default settles
/// once a picture was taken, so smaller blocks churn as before.
/// <see cref="Trim"/> gives the free pages inside the heap back too, after textures went (under the
/// software rasteriser a texture's pixels live in this heap). Where the C library is not glibc nothing happens.
/// </summary>
internal static unsafe class NativeHeap
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int OwnMappingFrom = 128 << 10;
    const int TrimFrom = 4 << 20;

    static bool _configured;
    static delegate* unmanaged<nuint, int> _trim;
    static delegate* unmanaged<MallInfo> _info;

    /// <summary>glibc's mallinfo2: sizes in bytes, in its order (filled by the C library).</summary>
#pragma warning disable CS0649
    struct MallInfo
    {
        public nuint Arena, OrdBlocks, SmallBlocks, MappedBlocks, Mapped, MaxTotal, FastFree, InUse, Free, TopFree;
    }
#pragma warning restore CS0649

    public static void Configure()
    {
        if (_configured || !OperatingSystem.IsLinux()) return;
        _configured = true;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return;
        var set = (delegate* unmanaged<int, int, int>)mallopt;
        set(MmapThreshold, OwnMappingFrom);
        set(TrimThreshold, TrimFrom);
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) _trim = (delegate* unmanaged<nuint, int>)trim;
        if (NativeLibrary.TryGetExport(libc, "mallinfo2", out var info)) _info = (delegate* unmanaged<MallInfo>)info;
    }

    /// <summary>What the C library's allocator holds: bytes in use, free inside its heaps, and in blocks mapped on their own.</summary>
    public static (long inUse, long free, long mapped) Usage()
    {
        if (_info == null) return default;
        var i = _info();
        return ((long)i.InUse, (long)i.Free, (long)i.Mapped);
    }

    /// <summary>Returns the heap's free pages to the system (after <see cref="Configure"/> found the call).</summary>
    public static void Trim()
    {
        if (_trim != null) _ = _trim(0);
    }
}
