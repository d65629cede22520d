using System.Collections;
using System.Globalization;
using System.Reflection;
using Ludo.Platform.Raylib;

namespace Ludo.Tour;

/// <summary>
/// What holds the process's memory, as one "tour: figure" line: the peak and current resident size,
/// the mapped code (the software rasteriser, the .NET runtime and libraries, compiled code), the
/// managed heap, the native heap, and what the window keeps: sprite textures, glyph atlases and
/// font files. Atlases and fonts are found by walking the renderer's font objects for textures and
/// arrays, so the count does not depend on how the font layer stores them.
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
        var atlas = new Holdings();
        if (renderer.Atlases is { } atlases) atlas.Walk(atlases);
        var fonts = new Holdings();
        fonts.Walk(renderer.Fonts);
        long anon = maps.GetValueOrDefault("anon");
        var managed = gc.TotalCommittedBytes;
        return string.Create(CultureInfo.InvariantCulture,
            $"figure memory peak_mib={Mib(status.GetValueOrDefault("VmHWM"))} rss_mib={Mib(status.GetValueOrDefault("VmRSS"))} " +
            $"rasteriser_code_mib={Mib(maps.GetValueOrDefault("rasteriser"))} runtime_code_mib={Mib(maps.GetValueOrDefault("runtime"))} " +
            $"compiled_code_mib={Mib(maps.GetValueOrDefault("jit"))} other_code_mib={Mib(maps.GetValueOrDefault("other"))} " +
            $"managed_heap_mib={Mib(managed)} managed_live_mib={Mib(gc.HeapSizeBytes)} native_heap_mib={Mib(Math.Max(0, anon - managed))} " +
            $"sprite_textures={sprites} sprite_texture_mib={Mib(spriteBytes)} kept_pictures={pictures} kept_picture_mib={Mib(pictureBytes)} atlas_textures={atlas.Textures} atlas_texture_mib={Mib(atlas.TextureBytes)} " +
            $"font_arrays_mib={Mib(fonts.ArrayBytes + atlas.ArrayBytes)} jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount()} " +
            $"jit_il_kib={System.Runtime.JitInfo.GetCompiledILBytes() / 1024}");
    }

    /// <summary>
    /// The network, HTTP and crypto assemblies loaded by the first frame (none should be on the way to
    /// it), and the JSON and regular-expression ones, as a "tour: figure" line.
    /// </summary>
    public static string FirstFrameLine()
    {
        var names = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "").Order(StringComparer.Ordinal).ToList();
        static string Loaded(List<string> names, string[] prefixes)
        {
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
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return "jit";
        var file = Path.GetFileName(path);
        if (file.StartsWith("libLLVM", StringComparison.Ordinal) || file.Contains("_dri.so", StringComparison.Ordinal) ||
            file.StartsWith("libgallium", StringComparison.Ordinal) || file.StartsWith("libGL", StringComparison.Ordinal) ||
            file.StartsWith("libglapi", StringComparison.Ordinal) || file.StartsWith("libz3", StringComparison.Ordinal))
            return "rasteriser";
        if (path.Contains("/dotnet/", StringComparison.Ordinal) || file.EndsWith(".dll", StringComparison.Ordinal)) return "runtime";
        return path.StartsWith('/') ? "other" : "anon";
    }

    /// <summary>Textures and arrays reachable from an object.</summary>
    sealed class Holdings
    {
        readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
        readonly HashSet<uint> _textureIds = [];

        public int Textures => _textureIds.Count;
        public long TextureBytes { get; private set; }
        public long ArrayBytes { get; private set; }

        public void Walk(object? value, int depth = 0)
        {
            if (value == null || depth > 12) return;
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum || value is string || type.IsPointer || value is Delegate || value is Type || value is MemberInfo) return;
            if (value is Raylib_cs.Texture2D texture)
            {
                Count(texture);
                return;
            }
            if (!type.IsValueType && !_seen.Add(value)) return;
            if (value is Array array)
            {
                var element = type.GetElementType()!;
                if (element.IsPrimitive)
                {
                    ArrayBytes += (long)array.Length * Buffer.ByteLength(Array.CreateInstance(element, 1));
                    return;
                }
                foreach (var item in array) Walk(item, depth + 1);
                return;
            }
            if (value is IEnumerable items && type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true)
            {
                foreach (var item in items) Walk(item, depth + 1);
                return;
            }
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsPointer || field.FieldType.IsByRef || field.FieldType.IsByRefLike) continue;
                    object? v;
                    try { v = field.GetValue(value); }
                    catch (Exception e) when (e is FieldAccessException or NotSupportedException or ArgumentException) { continue; }
                    Walk(v, depth + 1);
                }
            }
        }

        void Count(Raylib_cs.Texture2D texture)
        {
            if (texture.Id == 0 || !_textureIds.Add(texture.Id)) return;
            var perPixel = texture.Format switch
            {
                Raylib_cs.PixelFormat.UncompressedGrayscale => 1,
                Raylib_cs.PixelFormat.UncompressedGrayAlpha => 2,
                Raylib_cs.PixelFormat.UncompressedR8G8B8 => 3,
                _ => 4,
            };
            TextureBytes += (long)texture.Width * texture.Height * perPixel;
        }
    }
}
