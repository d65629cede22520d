using System.Globalization;
using System.Text;

namespace Ludo.Client.Core.Locale;

/// <summary>Paragraph direction for <see cref="BidiText.ToVisual"/>.</summary>
public enum TextDirection
{
    /// <summary>From the first strong letter; right to left when the text has none.</summary>
    Auto,
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// Puts text from logical into display order for a renderer that draws left to right: right-to-left
/// runs are reversed while numbers and Latin words inside them keep their own order (the implicit
/// rules of the Unicode bidirectional algorithm, without explicit embeddings). Lines break at line
/// feeds and each line is ordered on its own.
/// </summary>
public static class BidiText
{
    enum Cls : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, WS, S, ON }

    public static string ToVisual(string? text, TextDirection direction = TextDirection.Auto)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = ReorderLine(lines[i], direction);
        return string.Join('\n', lines);
    }

    /// <summary>Whether a line in this direction is laid out right to left.</summary>
    public static bool IsRightToLeft(string? text, TextDirection direction = TextDirection.Auto) => direction switch
    {
        TextDirection.LeftToRight => false,
        TextDirection.RightToLeft => true,
        _ => FirstStrongIsRightToLeft(text ?? string.Empty) ?? true,
    };

    static string ReorderLine(string line, TextDirection direction)
    {
        if (line.Length == 0) return line;
        var cps = new List<int>(line.Length);
        foreach (var r in line.EnumerateRunes()) cps.Add(r.Value);
        int n = cps.Count;

        int paragraph = IsRightToLeft(line, direction) ? 1 : 0;
        var embed = paragraph == 1 ? Cls.R : Cls.L;
        var cls = new Cls[n];
        for (int i = 0; i < n; i++) cls[i] = Classify(cps[i]);
        var original = (Cls[])cls.Clone();

        // W1: marks take the class of what they sit on.
        for (int i = 0; i < n; i++)
            if (cls[i] == Cls.NSM) cls[i] = i == 0 ? embed : cls[i - 1];
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are R.
        var lastStrong = embed;
        for (int i = 0; i < n; i++)
        {
            if (cls[i] is Cls.L or Cls.R or Cls.AL) lastStrong = cls[i];
            else if (cls[i] == Cls.EN && lastStrong == Cls.AL) cls[i] = Cls.AN;
        }
        for (int i = 0; i < n; i++) if (cls[i] == Cls.AL) cls[i] = Cls.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i + 1 < n; i++)
        {
            if (cls[i] == Cls.ES && cls[i - 1] == Cls.EN && cls[i + 1] == Cls.EN) cls[i] = Cls.EN;
            else if (cls[i] == Cls.CS && cls[i - 1] == cls[i + 1] && cls[i - 1] is Cls.EN or Cls.AN) cls[i] = cls[i - 1];
        }
        // W5: terminators next to European numbers (currency, percent) belong to them.
        for (int i = 0; i < n; i++)
        {
            if (cls[i] != Cls.ET) continue;
            int j = i;
            while (j < n && cls[j] == Cls.ET) j++;
            bool touches = (i > 0 && cls[i - 1] == Cls.EN) || (j < n && cls[j] == Cls.EN);
            if (touches) for (int k = i; k < j; k++) cls[k] = Cls.EN;
            i = j - 1;
        }
        // W6: remaining separators are neutral.
        for (int i = 0; i < n; i++) if (cls[i] is Cls.ES or Cls.ET or Cls.CS) cls[i] = Cls.ON;
        // W7: European numbers in left-to-right context are left to right.
        lastStrong = embed;
        for (int i = 0; i < n; i++)
        {
            if (cls[i] is Cls.L or Cls.R) lastStrong = cls[i];
            else if (cls[i] == Cls.EN && lastStrong == Cls.L) cls[i] = Cls.L;
        }
        // N1, N2: neutrals between two strong runs of one direction take it, else the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(cls[i])) continue;
            int j = i;
            while (j < n && IsNeutral(cls[j])) j++;
            var before = i == 0 ? embed : StrongOf(cls[i - 1]);
            var after = j == n ? embed : StrongOf(cls[j]);
            var resolved = before == after ? before : embed;
            for (int k = i; k < j; k++) cls[k] = resolved;
            i = j - 1;
        }
        // I1, I2: levels.
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = paragraph == 0
                ? cls[i] switch { Cls.R => 1, Cls.AN or Cls.EN => 2, _ => 0 }
                : cls[i] switch { Cls.L or Cls.EN or Cls.AN => 2, _ => 1 };
        }
        // L1: white space at the end of the line goes back to the paragraph level.
        for (int i = n - 1; i >= 0 && original[i] is Cls.WS or Cls.S; i--) levels[i] = paragraph;

        // L2: reverse every run at or above each level, from the highest down to the lowest odd one.
        int max = levels.Max();
        int minOdd = levels.Where(l => l % 2 == 1).DefaultIfEmpty(max + 1).Min();
        var order = Enumerable.Range(0, n).ToArray();
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int j = i;
                while (j < n && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j - 1;
            }
        }

        var sb = new StringBuilder(line.Length);
        foreach (var idx in order)
        {
            int cp = cps[idx];
            if (levels[idx] % 2 == 1) cp = Mirror(cp);
            sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }

    static bool IsNeutral(Cls c) => c is Cls.WS or Cls.S or Cls.ON;

    static Cls StrongOf(Cls c) => c is Cls.L ? Cls.L : Cls.R; // numbers count as right to left here

    static bool? FirstStrongIsRightToLeft(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            switch (Classify(r.Value))
            {
                case Cls.L: return false;
                case Cls.R or Cls.AL: return true;
            }
        }
        return null;
    }

    static Cls Classify(int cp)
    {
        switch (cp)
        {
            case 0x200E: return Cls.L;
            case 0x200F: return Cls.R;
            case 0x061C: return Cls.AL;
            case '\t': return Cls.S;
            case '+' or '-' or 0x2212: return Cls.ES;
            case '#' or '$' or '%' or 0x00B0 or 0x00B1 or 0x066A or 0x2030 or 0x2031: return Cls.ET;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044: return Cls.CS;
            case 0x066B or 0x066C: return Cls.AN;
        }
        if (cp is >= '0' and <= '9' || cp is >= 0x06F0 and <= 0x06F9) return Cls.EN;
        if (cp is >= 0x0660 and <= 0x0669) return Cls.AN;
        if (cp is >= 0x0600 and <= 0x0605 || cp == 0x06DD) return Cls.AN;
        if (cp is >= 0x0590 and <= 0x05FF || cp is >= 0x07C0 and <= 0x085F || cp is >= 0xFB1D and <= 0xFB4F) return Cls.R;
        if (ArabicShaper.IsMark(cp)) return Cls.NSM;
        if (cp is >= 0x0600 and <= 0x07BF || cp is >= 0x0860 and <= 0x08FF || cp is >= 0xFB50 and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFF)
            return Cls.AL;

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => Cls.NSM,
            UnicodeCategory.Format or UnicodeCategory.Control => Cls.NSM,
            UnicodeCategory.SpaceSeparator => Cls.WS,
            UnicodeCategory.CurrencySymbol => Cls.ET,
            UnicodeCategory.DecimalDigitNumber => Cls.L,
            UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
                or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
                or UnicodeCategory.OtherPunctuation or UnicodeCategory.DashPunctuation
                or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.MathSymbol
                or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned => Cls.ON,
            _ => Cls.L,
        };
    }

    static int Mirror(int cp) => cp switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        0x00AB => 0x00BB,
        0x00BB => 0x00AB,
        0x2039 => 0x203A,
        0x203A => 0x2039,
        _ => cp,
    };
}
