using System.Text;

namespace Ludo.Client.Core.Locale;

/// <summary>
/// Turns Arabic-script text (Arabic, Persian and Urdu letters) into its contextual presentation
/// forms, with the lam-alef ligatures. Logical order is kept; <see cref="BidiText"/> puts the
/// result into display order. Text outside the Arabic block passes through unchanged.
/// </summary>
public static class ArabicShaper
{
    enum Joining : byte { None, Right, Dual, Causing, Transparent }

    readonly record struct Forms(int Isolated, int Final, int Initial, int Medial);

    static readonly Dictionary<int, Forms> Table = BuildTable();

    /// <summary>Letter joining forms, lam-alef ligatures; marks are kept unless <paramref name="keepMarks"/> is false.</summary>
    public static string Shape(string? text, bool keepMarks = true)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var input = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!keepMarks && JoiningOf(rune.Value) == Joining.Transparent) continue;
            input.Add(rune.Value);
        }

        // Fold lam + alef into one unit first, so the ligature takes part in joining as one letter.
        var units = new List<(int Code, int LamAlef)>(input.Count);
        for (int i = 0; i < input.Count; i++)
        {
            if (input[i] == 0x0644)
            {
                // Marks written between lam and alef move behind the ligature.
                int j = i + 1;
                while (j < input.Count && IsMark(input[j])) j++;
                if (j < input.Count && LamAlefIsolated(input[j]) is int lig and > 0)
                {
                    units.Add((input[i], lig));
                    for (int k = i + 1; k < j; k++) units.Add((input[k], 0));
                    i = j;
                    continue;
                }
            }
            units.Add((input[i], 0));
        }

        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < units.Count; i++)
        {
            var (code, lamAlef) = units[i];
            var joining = lamAlef > 0 ? Joining.Right : JoiningOf(code);
            if (joining is Joining.None or Joining.Transparent or Joining.Causing)
            {
                Append(sb, code == 0x0621 ? 0xFE80 : code); // hamza never joins; it has one form
                continue;
            }

            bool joinsBefore = JoinsToNext(Neighbour(units, i, -1));
            bool joinsAfter = joining == Joining.Dual && JoinsToPrevious(Neighbour(units, i, +1));

            if (lamAlef > 0)
            {
                Append(sb, joinsBefore ? lamAlef + 1 : lamAlef);
                continue;
            }

            var f = Table[code];
            int form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => f.Medial,
                (true, false) => f.Final,
                (false, true) => f.Initial,
                _ => f.Isolated,
            };
            Append(sb, form != 0 ? form : code);
        }
        return sb.ToString();
    }

    /// <summary>Whether the code point is one this shaper gives contextual forms to.</summary>
    public static bool IsShapedLetter(int code) => Table.ContainsKey(code);

    static void Append(StringBuilder sb, int code) => sb.Append(char.ConvertFromUtf32(code));

    // The nearest unit on one side, skipping transparent marks; 0 at the text's edge.
    static int Neighbour(List<(int Code, int LamAlef)> units, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < units.Count; j += step)
        {
            var (code, lamAlef) = units[j];
            if (lamAlef > 0) return -1; // a lam-alef ligature: right-joining
            if (JoiningOf(code) != Joining.Transparent) return code;
        }
        return 0;
    }

    static bool JoinsToNext(int code) => code > 0 && JoiningOf(code) is Joining.Dual or Joining.Causing;

    static bool JoinsToPrevious(int code) => code == -1 || (code > 0 && JoiningOf(code) is Joining.Dual or Joining.Right or Joining.Causing);

    static int LamAlefIsolated(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    static Joining JoiningOf(int code)
    {
        if (code == 0x0640 || code == 0x200D) return Joining.Causing;
        if (IsMark(code)) return Joining.Transparent;
        if (Table.TryGetValue(code, out var f)) return f.Initial == 0 && f.Medial == 0 ? Joining.Right : Joining.Dual;
        return Joining.None;
    }

    internal static bool IsMark(int code) =>
        code is >= 0x0610 and <= 0x061A
             or >= 0x064B and <= 0x065F
             or 0x0670
             or >= 0x06D6 and <= 0x06DC
             or >= 0x06DF and <= 0x06E4
             or 0x06E7 or 0x06E8
             or >= 0x06EA and <= 0x06ED;

    static Dictionary<int, Forms> BuildTable()
    {
        var t = new Dictionary<int, Forms>();
        void Dual(int code, int first) => t[code] = new Forms(first, first + 1, first + 2, first + 3);
        void Right(int code, int first) => t[code] = new Forms(first, first + 1, 0, 0);

        // Arabic letters (Presentation Forms-B).
        Right(0x0622, 0xFE81); Right(0x0623, 0xFE83); Right(0x0624, 0xFE85); Right(0x0625, 0xFE87);
        Dual(0x0626, 0xFE89); Right(0x0627, 0xFE8D); Dual(0x0628, 0xFE8F); Right(0x0629, 0xFE93);
        Dual(0x062A, 0xFE95); Dual(0x062B, 0xFE99); Dual(0x062C, 0xFE9D); Dual(0x062D, 0xFEA1);
        Dual(0x062E, 0xFEA5); Right(0x062F, 0xFEA9); Right(0x0630, 0xFEAB); Right(0x0631, 0xFEAD);
        Right(0x0632, 0xFEAF); Dual(0x0633, 0xFEB1); Dual(0x0634, 0xFEB5); Dual(0x0635, 0xFEB9);
        Dual(0x0636, 0xFEBD); Dual(0x0637, 0xFEC1); Dual(0x0638, 0xFEC5); Dual(0x0639, 0xFEC9);
        Dual(0x063A, 0xFECD); Dual(0x0641, 0xFED1); Dual(0x0642, 0xFED5); Dual(0x0643, 0xFED9);
        Dual(0x0644, 0xFEDD); Dual(0x0645, 0xFEE1); Dual(0x0646, 0xFEE5); Dual(0x0647, 0xFEE9);
        Right(0x0648, 0xFEED); Dual(0x064A, 0xFEF1);
        // Alef maksura joins on both sides; its initial and medial forms sit in Forms-A.
        t[0x0649] = new Forms(0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9);

        // Persian, Urdu and other letters (Presentation Forms-A).
        Right(0x0671, 0xFB50); Dual(0x067B, 0xFB52); Dual(0x067E, 0xFB56); Dual(0x0680, 0xFB5A);
        Dual(0x067A, 0xFB5E); Dual(0x067F, 0xFB62); Dual(0x0679, 0xFB66); Dual(0x06A4, 0xFB6A);
        Dual(0x06A6, 0xFB6E); Dual(0x0684, 0xFB72); Dual(0x0683, 0xFB76); Dual(0x0686, 0xFB7A);
        Dual(0x0687, 0xFB7E); Right(0x068D, 0xFB82); Right(0x068C, 0xFB84); Right(0x068E, 0xFB86);
        Right(0x0688, 0xFB88); Right(0x0698, 0xFB8A); Right(0x0691, 0xFB8C); Dual(0x06A9, 0xFB8E);
        Dual(0x06AF, 0xFB92); Dual(0x06B3, 0xFB96); Dual(0x06B1, 0xFB9A);
        // Noon ghunna has only isolated and final forms encoded; inside a word it takes noon's shapes.
        t[0x06BA] = new Forms(0xFB9E, 0xFB9F, 0xFEE7, 0xFEE8);
        Dual(0x06BB, 0xFBA0); Right(0x06C0, 0xFBA4); Dual(0x06C1, 0xFBA6); Dual(0x06BE, 0xFBAA);
        Right(0x06D2, 0xFBAE); Right(0x06D3, 0xFBB0); Dual(0x06AD, 0xFBD3); Right(0x06C7, 0xFBD7);
        Right(0x06C6, 0xFBD9); Right(0x06C8, 0xFBDB); Right(0x06CB, 0xFBDE); Right(0x06C5, 0xFBE0);
        Right(0x06C9, 0xFBE2); Dual(0x06D0, 0xFBE4); Dual(0x06CC, 0xFBFC);
        return t;
    }
}
