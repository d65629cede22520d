namespace Ludo.ScreenCheck;

public static class Measure
{
    static double Luminance(byte r, byte g, byte b) => 0.2126 * r + 0.7152 * g + 0.0722 * b;

    public static double LuminanceDeviation(Picture p)
    {
        double sum = 0, squares = 0;
        long n = (long)p.Width * p.Height;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.At(x, y);
                var l = Luminance(r, g, b);
                sum += l;
                squares += l * l;
            }
        var mean = sum / n;
        return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
    }

    /// <summary>
    /// The share of sample points on the yard's coloured rim (between its inner field and its edge)
    /// whose colour lies close to <paramref name="want"/>.
    /// </summary>
    public static double ShareNear(Picture p, float cx, float cy, float half, (byte R, byte G, byte B) want)
    {
        int hits = 0, total = 0;
        // The rim is the band between about 0.72 and 1.0 of the half size; sample at 0.86 around it.
        float r = half * 0.86f;
        for (int i = 0; i < 32; i++)
        {
            float t = i / 32f * 2 * MathF.PI;
            // A square ring: walk the square of radius r, clamping the circle onto it.
            float dx = MathF.Cos(t), dy = MathF.Sin(t);
            float k = r / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            float sx = cx + dx * k * 0.999f, sy = cy + dy * k * 0.999f;
            // Corners are rounded; leave them out.
            if (MathF.Abs(dx) > 0.5f && MathF.Abs(dy) > 0.5f) continue;
            int px = (int)MathF.Round(sx), py = (int)MathF.Round(sy);
            if (px < 0 || py < 0 || px >= p.Width || py >= p.Height) { total++; continue; }
            total++;
            var (cr, cg, cb) = p.At(px, py);
            if (Math.Abs(cr - want.R) <= 40 && Math.Abs(cg - want.G) <= 40 && Math.Abs(cb - want.B) <= 40) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }
}
