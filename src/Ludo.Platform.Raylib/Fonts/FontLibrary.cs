using Ludo.Platform.Ui;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// The machine's fonts, found in the usual folders (/usr/share/fonts, /usr/local/share/fonts,
/// ~/.local/share/fonts, ~/.fonts). A font name the game uses maps to a chain of faces (its own face
/// where installed, then the fallback faces: the Noto, DejaVu and FreeFont faces that cover Latin,
/// Cyrillic, Arabic with its presentation forms, Devanagari, Bengali and Thai, then any added with
/// <see cref="AddFallback"/>); each character takes the first face of the chain that has it. Files are
/// opened only when a chain reaches them. When no face of the chain has a character, the library asks
/// <see cref="discovery"/> (fontconfig, for the machine's own fonts) for a font that has it and adds
/// that as a fallback, after the present ones; when none has it, the caller falls back to Raylib's
/// built-in font (said once in the log).
/// </summary>
public sealed class FontLibrary
{
    static readonly string[] Scripts =
    [
        "NotoSans-Regular", "NotoSansArabic-Regular", "NotoNaskhArabic-Regular", "NotoSansDevanagari-Regular",
        "NotoSansBengali-Regular", "NotoSansThai-Regular", "NotoSansHebrew-Regular", "NotoSansArmenian-Regular",
        "NotoSansGeorgian-Regular", "NotoSansSymbols-Regular", "NotoSansSymbols2-Regular", "NotoSansMath-Regular",
        "DejaVuSans", "FreeSans", "FreeSerif", "NotoSerifBengali-Regular", "NotoSerifDevanagari-Regular", "NotoSerifThai-Regular",
        "NotoKufiArabic-Regular", "LiberationSans-Regular",
    ];

    readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> _fallbacks = [.. Scripts];
    readonly Dictionary<string, FontFace?> _faces = new(StringComparer.OrdinalIgnoreCase);
    readonly List<FontFace> _byId = [];
    readonly Dictionary<(string font, bool bold), List<string>> _chains = [];
    readonly Dictionary<(string font, bool bold, int cp), FontFace?> _pick = [];
    readonly HashSet<string> _reported = [];
    FontTextMeasurer? _measurer;

    /// <summary>
    /// The machine's fonts (fontconfig is asked for characters the fixed list lacks), or those of the
    /// folders given (nothing else is asked unless <see cref="discovery"/> is set).
    /// </summary>
    public FontLibrary(IEnumerable<string>? folders = null)
    {
        if (folders == null) discovery = new FontDiscovery();
        foreach (var dir in folders ?? DefaultFolders())
        {
            try
            {
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                {
                    var ext = Path.GetExtension(f);
                    if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) continue;
                    _files.TryAdd(Path.GetFileNameWithoutExtension(f), f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Font folder \"{dir}\" couldn't be read: {e.Message}");
            }
        }
    }

    public static IEnumerable<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) && !string.IsNullOrEmpty(home)) dataHome = Path.Combine(home, ".local", "share");
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
        if (!string.IsNullOrEmpty(home)) yield return Path.Combine(home, ".fonts");
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
    }

    /// <summary>
    /// Puts a font file at the end of every chain, after the built-in fallback list (for fonts found some
    /// other way than by name). False when the file is not a usable font.
    /// </summary>
    public bool AddFallback(string path) => AddFallback(path, null);

    /// <summary>As <see cref="AddFallback(string)"/>, only when the font has <paramref name="codepoint"/> (when given).</summary>
    bool AddFallback(string path, int? codepoint)
    {
        var stem = Path.GetFileNameWithoutExtension(path);
        if (_files.TryGetValue(stem, out var known) && known != path) stem = path;
        _files.TryAdd(stem, path);
        if (Face(stem) is not { } face || (codepoint is { } cp && !face.Has(cp))) return false;
        if (!_fallbacks.Contains(stem, StringComparer.OrdinalIgnoreCase)) _fallbacks.Add(stem);
        _chains.Clear();
        _pick.Clear();
        return true;
    }

    /// <summary>Where a font is looked for when no face has a character; null: nowhere.</summary>
    public FontDiscovery? discovery { get; set; }

    /// <summary>The measurer (and shaper) of these fonts, one for every caller.</summary>
    public FontTextMeasurer measurer => _measurer ??= new FontTextMeasurer(this);

    /// <summary>A face by the number placed glyphs carry.</summary>
    public FontFace? FaceById(int id) => id >= 0 && id < _byId.Count ? _byId[id] : null;

    /// <summary>How many font files were found.</summary>
    public int fileCount => _files.Count;

    public bool hasAnyFace => Chain(Font.Default.name, false).Any(s => Face(s) != null);

    /// <summary>The face for a character of a text in the font, or null when no installed face has it.</summary>
    public FontFace? FaceFor(Font font, int codepoint, bool bold)
    {
        var key = (font.name, bold, codepoint);
        if (_pick.TryGetValue(key, out var f)) return f;
        f = Pick(font.name, bold, codepoint);
        if (f == null && discovery?.FileFor(codepoint) is { } found && AddFallback(found, codepoint))
            f = Pick(font.name, bold, codepoint);
        if (_pick.Count > 200_000) _pick.Clear();
        _pick[key] = f;
        return f;
    }

    FontFace? Pick(string fontName, bool bold, int codepoint)
    {
        foreach (var stem in Chain(fontName, bold))
        {
            var face = Face(stem);
            if (face != null && face.Has(codepoint)) return face;
        }
        return null;
    }

    /// <summary>The first face of the font's chain (for line metrics).</summary>
    public FontFace? PrimaryFace(Font font, bool bold)
    {
        foreach (var stem in Chain(font.name, bold))
            if (Face(stem) is { } f) return f;
        return null;
    }

    FontFace? Face(string stem)
    {
        if (_faces.TryGetValue(stem, out var f)) return f;
        f = null;
        if (_files.TryGetValue(stem, out var path))
        {
            f = FontFace.Load(path, out var problem);
            if (f == null && _reported.Add(path)) Debug.LogWarning($"Font \"{path}\" is not used: {problem}.");
            if (f != null)
            {
                f.id = _byId.Count;
                _byId.Add(f);
            }
        }
        _faces[stem] = f;
        return f;
    }

    List<string> Chain(string fontName, bool bold)
    {
        if (_chains.TryGetValue((fontName, bold), out var chain)) return chain;
        var (own, wantsBold) = OwnFaces(fontName);
        var boldFaces = bold || wantsBold;
        var stems = new List<string>();
        foreach (var s in own.Concat(_fallbacks))
        {
            if (boldFaces)
                foreach (var b in BoldNames(s)) Add(b);
            Add(s);
        }
        _chains[(fontName, bold)] = stems;
        return stems;

        void Add(string s)
        {
            if (_files.ContainsKey(s) && !stems.Contains(s, StringComparer.OrdinalIgnoreCase)) stems.Add(s);
        }
    }

    static IEnumerable<string> BoldNames(string stem)
    {
        if (stem.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase))
        {
            var b = stem[..^"-Regular".Length];
            yield return b + "-Bold";
        }
        else if (stem is "FreeSans" or "FreeSerif") yield return stem + "Bold";
        else if (!stem.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !stem.Contains("Black", StringComparison.OrdinalIgnoreCase)) yield return stem + "-Bold";
    }

    /// <summary>The faces a font name asks for first, and whether it is a bold design.</summary>
    internal static (string[] stems, bool bold) OwnFaces(string fontName)
    {
        var n = fontName.StartsWith("Font/", StringComparison.OrdinalIgnoreCase) ? fontName[5..] : fontName;
        return n.ToLowerInvariant() switch
        {
            "default" or "" => (["NotoSans-Regular"], false),
            "luckiest" => (["LuckiestGuy-Regular", "LuckiestGuy", "NotoSans-Black", "NotoSans-ExtraBold", "NotoSans-Bold"], true),
            "montserrat" => (["Montserrat-Regular", "Montserrat", "NotoSans-Regular"], false),
            "mirza-bold" => (["Mirza-Bold", "NotoNaskhArabic-Bold", "NotoSansArabic-Bold"], true),
            "notosansbengali-black" => (["NotoSansBengali-Black", "NotoSansBengali-ExtraBold", "NotoSansBengali-Bold"], true),
            "notosansdevanagari-semicondensedblack" => (["NotoSansDevanagari-SemiCondensedBlack", "NotoSansDevanagari-Black", "NotoSansDevanagari-Bold"], true),
            _ => ([n, n + "-Regular"], n.Contains("bold", StringComparison.OrdinalIgnoreCase) || n.Contains("black", StringComparison.OrdinalIgnoreCase)),
        };
    }
}
