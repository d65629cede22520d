using System.Globalization;

namespace Ludo.ScreenCheck;

/// <summary>
/// The main elements of a picture are drawn where the live layout put them: "elements.txt", written
/// by the tour beside the pictures, has a line per element, "picture name x y width height" in
/// picture pixels (top left origin), or "picture name missing" for one that did not show. An element
/// passes when most of its rect lies on the picture and the rect is not just the colour around it:
/// its inside varies (text, a picture, an edge) or its mean colour stands apart from a ring outside it.
/// </summary>
public static class Elements
{
    public const string FileName = "elements.txt";

    /// <summary>Luminance deviation inside the rect that shows something is drawn there.</summary>
    public const double MinInsideDeviation = 6;

    /// <summary>Distance between the inside's mean colour and its surroundings' that shows a flat element.</summary>
    public const double MinContrast = 18;

    /// <summary>The element lines of the pictures listed, by picture; unreadable lines are reported.</summary>
    public static Dictionary<string, List<string[]>> Read(string file, Action<bool, string> report)
    {
        var byPicture = new Dictionary<string, List<string[]>>(StringComparer.Ordinal);
        if (!File.Exists(file)) return byPicture;
        foreach (var line in File.ReadAllLines(file))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length is not (3 or 6) || (f.Length == 3 && f[2] != "missing"))
            {
                report(false, $"{FileName}: unreadable line \"{line}\"");
                continue;
            }
            if (!byPicture.TryGetValue(f[0], out var list)) byPicture[f[0]] = list = [];
            list.Add(f);
        }
        return byPicture;
    }

    public static void Check(Picture picture, string name, IEnumerable<string[]> elements, Action<bool, string> report)
    {
        foreach (var f in elements)
        {
            if (f.Length == 3)
            {
                report(false, $"{name}: {f[1]} not on the screen");
                continue;
            }
            if (!float.TryParse(f[2], CultureInfo.InvariantCulture, out var x) || !float.TryParse(f[3], CultureInfo.InvariantCulture, out var y)
                || !float.TryParse(f[4], CultureInfo.InvariantCulture, out var w) || !float.TryParse(f[5], CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0)
            {
                report(false, $"{FileName}: unreadable rect of {f[1]} on {name}");
                continue;
            }
            report(Drawn(picture, x, y, w, h, out var why), $"{name}: {f[1]} at ({x:0},{y:0}) {w:0}x{h:0}: {why}");
        }
    }

    /// <summary>Whether the rect shows an element, and what was measured.</summary>
    public static bool Drawn(Picture p, float x, float y, float w, float h, out string why)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(p.Width, (int)MathF.Ceiling(x + w)), y1 = Math.Min(p.Height, (int)MathF.Ceiling(y + h));
        double onPicture = Math.Max(0, x1 - x0) * (double)Math.Max(0, y1 - y0) / (w * (double)h);
        if (onPicture < 0.5)
        {
            why = string.Create(CultureInfo.InvariantCulture, $"only {onPicture:P0} of it on the picture");
            return false;
        }
        var inside = Stats(p, x0, y0, x1, y1, ring: 0);
        // A band of a few pixels just outside the rect (where it lies on the picture).
        int band = (int)Math.Clamp(Math.Min(w, h) * 0.15f, 3, 12);
        var around = Stats(p, x0 - band, y0 - band, x1 + band, y1 + band, ring: band);
        double contrast = around.count == 0 ? 0 : Math.Sqrt(
            Math.Pow(inside.r - around.r, 2) + Math.Pow(inside.g - around.g, 2) + Math.Pow(inside.b - around.b, 2));
        bool drawn = inside.deviation >= MinInsideDeviation || contrast >= MinContrast;
        why = string.Create(CultureInfo.InvariantCulture,
            $"inside deviation {inside.deviation:0.0}, contrast with its surroundings {contrast:0.0}{(drawn ? "" : " (nothing drawn there)")}");
        return drawn;
    }

    /// <summary>The mean colour and luminance deviation of the pixels of a rect, or (ring &gt; 0) of the band of that width along its inner edge.</summary>
    static (double r, double g, double b, double deviation, long count) Stats(Picture p, int x0, int y0, int x1, int y1, int ring)
    {
        double r = 0, g = 0, b = 0, l = 0, ll = 0;
        long n = 0;
        // Big rects are sampled on a grid: the mean and spread do not need every pixel.
        int stride = Math.Max(1, (int)Math.Sqrt((x1 - x0) * (double)(y1 - y0) / 40_000));
        for (int y = Math.Max(0, y0); y < Math.Min(p.Height, y1); y += ring > 0 ? 1 : stride)
            for (int x = Math.Max(0, x0); x < Math.Min(p.Width, x1); x += ring > 0 ? 1 : stride)
            {
                if (ring > 0 && x >= x0 + ring && x < x1 - ring && y >= y0 + ring && y < y1 - ring)
                {
                    x = x1 - ring - 1;
                    continue;
                }
                var (cr, cg, cb) = p.At(x, y);
                double lum = 0.2126 * cr + 0.7152 * cg + 0.0722 * cb;
                r += cr; g += cg; b += cb; l += lum; ll += lum * lum;
                n++;
            }
        if (n == 0) return (0, 0, 0, 0, 0);
        double mean = l / n;
        return (r / n, g / n, b / n, Math.Sqrt(Math.Max(0, ll / n - mean * mean)), n);
    }
}
