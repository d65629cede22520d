using System.Globalization;
using Ludo.Platform;
using Ludo.Platform.Raylib;

namespace Ludo.Tour;

/// <summary>
/// What holds the process's memory, as one "tour: figure" line: the peak and current resident size,
/// the mapped code (the software rasteriser, the .NET runtime and libraries, compiled code; in a native
/// build the executable, which holds the runtime, the libraries and the game, its code apart from its
/// data), the managed heap, the native heap (and what the C library's allocator says of it: in use,
/// free inside its heaps, mapped on its own), and what the window keeps: sprite textures, kept pictures,
/// the glyph atlas and the copy of its pixels, and the collections so far (young, older, full) with their pauses. The line also says the build (native or not) and the
/// collector's settings in force.
/// </summary>
public static class MemoryReport
{
    public static string Line(RaylibRenderer renderer)
    {
        var status = ReadStatus();
        var maps = ReadMaps();
        var gc = GC.GetGCMemoryInfo();
        var (sprites, spriteBytes) = renderer.SpriteTextures;
        var (pictures, pictureBytes) = renderer.KeptPictureUsage;
        var (atlasTexture, atlasPixels) = renderer.Atlases?.usage ?? default;
        long anon = maps.GetValueOrDefault("anon");
        var malloc = RaylibRenderer.NativeHeapUsage;
        var managed = gc.TotalCommittedBytes;
        return string.Create(CultureInfo.InvariantCulture,
            $"figure memory peak_mib={Mib(status.GetValueOrDefault("VmHWM"))} rss_mib={Mib(status.GetValueOrDefault("VmRSS"))} " +
            $"native={(Native ? 1 : 0)} rasteriser_code_mib={Mib(maps.GetValueOrDefault("rasteriser"))} runtime_code_mib={Mib(maps.GetValueOrDefault("runtime"))} " +
            $"executable_code_mib={Mib(maps.GetValueOrDefault("executable code"))} executable_data_mib={Mib(maps.GetValueOrDefault("executable data"))} " +
            $"compiled_code_mib={Mib(maps.GetValueOrDefault("jit"))} other_code_mib={Mib(maps.GetValueOrDefault("other"))} " +
            $"managed_heap_mib={Mib(managed)} managed_live_mib={Mib(gc.HeapSizeBytes)} managed_fragmented_mib={Mib(gc.FragmentedBytes)} " +
            $"managed_generations_mib={string.Join(',', Enumerable.Range(0, gc.GenerationInfo.Length).Select(g => Mib(gc.GenerationInfo[g].SizeAfterBytes)))} native_heap_mib={Mib(Math.Max(0, anon - managed))} " +
            $"malloc_in_use_mib={Mib(malloc.inUse)} malloc_free_mib={Mib(malloc.free)} malloc_mapped_mib={Mib(malloc.mapped)} " +
            $"sprite_textures={sprites} sprite_texture_mib={Mib(spriteBytes)} kept_pictures={pictures} kept_picture_mib={Mib(pictureBytes)} atlas_textures={(atlasTexture > 0 ? 1 : 0)} atlas_texture_mib={Mib(atlasTexture)} " +
            $"font_arrays_mib={Mib(atlasPixels)} gc_collections={GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)} gc_pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:0} jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount()} " +
            $"jit_il_kib={System.Runtime.JitInfo.GetCompiledILBytes() / 1024} {LoadedAssemblies()} gc={GcSettings()}");
    }

    /// <summary>The assemblies loaded so far, their count and names (none apart in a native build).</summary>
    static string LoadedAssemblies()
    {
        if (Native) return "assemblies=0 assembly_names=native";
        var names = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "?").Order(StringComparer.Ordinal).ToList();
        return $"assemblies={names.Count} assembly_names={string.Join(',', names)}";
    }

    /// <summary>
    /// The memory at a stop, as one "tour: figure" line: the peak and current resident size, the managed heap (and what of it
    /// was live at the last collection), the C library's heap in use and free, the sprite textures and kept pictures, and the
    /// largest textures (name, size, frames since last drawn; as many as LUDO_TOUR_TEXTURES says, else 8).
    /// </summary>
    public static string StopLine(string stop, RaylibRenderer renderer)
    {
        var status = ReadStatus();
        var (sprites, spriteBytes) = renderer.SpriteTextures;
        var (_, pictureBytes) = renderer.KeptPictureUsage;
        var gc = GC.GetGCMemoryInfo();
        var malloc = RaylibRenderer.NativeHeapUsage;
        var largest = renderer.SpriteTextureList.OrderByDescending(t => (long)t.width * t.height).Take(int.TryParse(Environment.GetEnvironmentVariable("LUDO_TOUR_TEXTURES"), out var n) ? n : 8)
            .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.name.Replace(' ', '_')}:{t.width}x{t.height}:{t.idleFrames}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"figure stop-memory stop={stop} peak_mib={Mib(status.GetValueOrDefault("VmHWM"))} rss_mib={Mib(status.GetValueOrDefault("VmRSS"))} " +
            $"managed_heap_mib={Mib(gc.TotalCommittedBytes)} managed_live_mib={Mib(gc.HeapSizeBytes)} malloc_in_use_mib={Mib(malloc.inUse)} malloc_free_mib={Mib(malloc.free)} " +
            $"sprite_textures={sprites} sprite_texture_mib={Mib(spriteBytes)} " +
            $"kept_picture_mib={Mib(pictureBytes)} kept_targets_made={renderer.KeptPictureTargets.made} kept_targets_freed={renderer.KeptPictureTargets.freed} " +
            $"kept={string.Join(',', renderer.KeptPictureList.Select(k => string.Create(CultureInfo.InvariantCulture, $"{(k.opaque ? "opaque" : "layer")}:{k.width}x{k.height}@{k.x},{k.y}")))} " +
            $"largest={string.Join(',', largest)}");
    }

    /// <summary>
    /// The scene objects held at a stop, as one "tour: figure" line: all of them (under every root, shown or
    /// not), those under hidden roots (each hidden root, such as a closed modal kept for reuse, with the objects
    /// under it), and the six largest shown subtrees.
    /// </summary>
    public static string HeldLine(string stop, Engine engine)
    {
        int all = 0, hidden = 0;
        var roots = new List<string>();
        var shown = new List<(string, int)>();
        foreach (var root in engine.Roots)
        {
            if (root.IsDestroyed) continue;
            int count = Count(root);
            all += count;
            if (root.activeSelf)
            {
                Largest(root, root.name, 0, shown);
                continue;
            }
            hidden += count;
            roots.Add(string.Create(CultureInfo.InvariantCulture, $"{root.name.Replace(' ', '_')}:{count}"));
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"figure stop-held stop={stop} scene_objects={all} hidden_objects={hidden} hidden_roots={string.Join(',', roots)} largest_shown={string.Join(',', shown.OrderByDescending(p => p.Item2).Take(6).Select(p => p.Item1.Replace(' ', '_') + ":" + p.Item2))}");
    }

    // The subtrees three levels down with their object counts, each followed down while one child holds nearly all of it.
    static void Largest(SceneObject obj, string path, int depth, List<(string, int)> into)
    {
        if (depth < 3 && obj.childCount > 0)
        {
            foreach (var child in obj.children) Largest(child, path + "/" + child.name, depth + 1, into);
            return;
        }
        int count = Count(obj);
        while (count > 100 && obj.children.FirstOrDefault(c => Count(c) * 10 >= count * 9) is { } most)
        {
            obj = most;
            path += "/" + most.name;
            count = Count(most);
        }
        into.Add((path, count));
    }

    static int Count(SceneObject obj)
    {
        int count = 1;
        foreach (var child in obj.children) count += Count(child);
        return count;
    }

    /// <summary>Compiled natively ahead of time: no compiler at run time, one executable.</summary>
    public static bool Native => !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported;

    /// <summary>The collector's settings that the game sets, as the collector read them.</summary>
    static string GcSettings()
    {
        var all = GC.GetConfigurationVariables();
        string[] keys = ["ConcurrentGC", "GCGen0MaxBudget", "GCRegionSize", "LOHThreshold"];
        return string.Join(',', keys.Select(k => k + ":" + (all.TryGetValue(k, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) : "?")));
    }

    /// <summary>
    /// The network, HTTP and crypto assemblies loaded by the first frame (none should be on the way to
    /// it), and the JSON and regular-expression ones, as a "tour: figure" line.
    /// </summary>
    public static string FirstFrameLine()
    {
        // A native build has every assembly in its executable from the start: nothing is loaded on the way.
        var names = Native ? [] : AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "").Order(StringComparer.Ordinal).ToList();
        static string Loaded(List<string> names, string[] prefixes)
        {
            if (Native) return "native";
            var found = names.Where(name => prefixes.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal))).ToList();
            return found.Count == 0 ? "none" : string.Join(',', found);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"figure start phase=first-frame assemblies={names.Count} jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount()} " +
            $"network={Loaded(names, ["System.Net.", "System.Security.Cryptography"])} text={Loaded(names, ["System.Text.Json", "System.Text.RegularExpressions"])}");
    }

    static string Mib(long bytes) => (bytes / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>VmHWM and VmRSS in bytes.</summary>
    static Dictionary<string, long> ReadStatus()
    {
        var result = new Dictionary<string, long>();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                var colon = line.IndexOf(':');
                if (colon < 0) continue;
                var key = line[..colon];
                if (key is not ("VmHWM" or "VmRSS")) continue;
                var kb = line[(colon + 1)..].Trim().Split(' ')[0];
                if (long.TryParse(kb, CultureInfo.InvariantCulture, out var v)) result[key] = v * 1024;
            }
        }
        catch (IOException) { }
        return result;
    }

    /// <summary>Resident bytes by kind of mapping.</summary>
    static Dictionary<string, long> ReadMaps()
    {
        var result = new Dictionary<string, long>();
        var kind = "anon";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (IsMapLine(line))
                {
                    kind = KindOf(line);
                    continue;
                }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                var kb = line[4..].Trim().Split(' ')[0];
                if (long.TryParse(kb, CultureInfo.InvariantCulture, out var v)) result[kind] = result.GetValueOrDefault(kind) + v * 1024;
            }
        }
        catch (IOException) { }
        return result;
    }

    // "55d0c0a00000-55d0c0a21000 r--p 00000000 00:00 0   [heap]": an address range, then permissions.
    static bool IsMapLine(string line)
    {
        if (line.Length == 0 || !char.IsAsciiHexDigit(line[0])) return false;
        var space = line.IndexOf(' ');
        var dash = line.IndexOf('-');
        return space > 0 && dash > 0 && dash < space;
    }

    static string KindOf(string line)
    {
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = parts.Length >= 6 ? parts[5].Trim() : "";
        if (path.Length == 0 || path.StartsWith('[')) return "anon";
        if (Native && path == Environment.ProcessPath)
            return parts[1].Contains('x', StringComparison.Ordinal) ? "executable code" : "executable data";
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return "jit";
        var file = Path.GetFileName(path);
        if (file.StartsWith("libLLVM", StringComparison.Ordinal) || file.Contains("_dri.so", StringComparison.Ordinal) ||
            file.StartsWith("libgallium", StringComparison.Ordinal) || file.StartsWith("libGL", StringComparison.Ordinal) ||
            file.StartsWith("libglapi", StringComparison.Ordinal) || file.StartsWith("libz3", StringComparison.Ordinal))
            return "rasteriser";
        if (path.Contains("/dotnet/", StringComparison.Ordinal) || file.EndsWith(".dll", StringComparison.Ordinal)) return "runtime";
        return path.StartsWith('/') ? "other" : "anon";
    }
}
