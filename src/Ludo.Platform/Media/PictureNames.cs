namespace Ludo.Platform.Media;

/// <summary>
/// The name shapes the painters pick a picture by, read with plain string code: no pattern engine is
/// loaded or compiled for them at start. A name is the lower-case last segment of a picture's path; a
/// digit is any decimal digit, a word character a lower-case ASCII letter, an ASCII digit or "-".
/// </summary>
internal static class PictureNames
{
    /// <summary>"flag_" and two or three letters: the letters.</summary>
    public static bool Flag(string key, out string code)
    {
        code = "";
        if (!key.StartsWith("flag_", StringComparison.Ordinal)) return false;
        var rest = key.AsSpan(5);
        if (rest.Length is < 2 or > 3 || !AllLetters(rest)) return false;
        code = rest.ToString();
        return true;
    }

    /// <summary>"e" or "emoji", an optional "_", then a number: the number's digits.</summary>
    public static bool Emoji(string key, out string number) =>
        PrefixedNumber(key, "emoji", out number) || PrefixedNumber(key, "e", out number);

    /// <summary>"badge", an optional "_", then a number: the number's digits.</summary>
    public static bool Badge(string key, out string number) => PrefixedNumber(key, "badge", out number);

    /// <summary>"dice", "die" or "face", an optional "_", then one digit: the digit.</summary>
    public static bool PlainDice(string key, out string face)
    {
        foreach (var prefix in (ReadOnlySpan<string>)["dice", "die", "face"])
            if (PrefixedNumber(key, prefix, out face) && face.Length == 1) return true;
        face = "";
        return false;
    }

    /// <summary>"dice", a skin number, "_", an optional "roll", then one digit: the skin's digits and the digit.</summary>
    public static bool NumberedSkinDice(string key, out string skin, out string face)
    {
        skin = face = "";
        if (!key.StartsWith("dice", StringComparison.Ordinal)) return false;
        var rest = key.AsSpan(4);
        int digits = LeadingDigits(rest);
        if (digits == 0 || digits == rest.Length || rest[digits] != '_') return false;
        var tail = rest[(digits + 1)..];
        if (tail.StartsWith("roll", StringComparison.Ordinal) && tail.Length == 5) tail = tail[4..];
        if (tail.Length != 1 || !char.IsDigit(tail[0])) return false;
        skin = rest[..digits].ToString();
        face = tail.ToString();
        return true;
    }

    /// <summary>"dice", a skin number, then "_face": the skin's digits.</summary>
    public static bool NumberedSkinFace(string key, out string skin) => SkinBeforeFace(key, numbered: true, out skin);

    /// <summary>"chest_", then "close", "closed" or "open", "_" and a number: the word and the number's digits.</summary>
    public static bool BetChest(string key, out string state, out string bet)
    {
        state = bet = "";
        if (!key.StartsWith("chest_", StringComparison.Ordinal)) return false;
        var rest = key.AsSpan(6);
        int cut = rest.IndexOf('_');
        if (cut < 0) return false;
        var word = rest[..cut];
        var number = rest[(cut + 1)..];
        if (!(word is "close" or "closed" or "open") || number.Length == 0 || LeadingDigits(number) != number.Length) return false;
        state = word.ToString();
        bet = number.ToString();
        return true;
    }

    /// <summary>"dice", a skin id of word characters, "_", an optional "roll", then a digit 0 to 6: the id, whether it rolls, and the digit.</summary>
    public static bool SkinFrame(string key, out string skin, out bool roll, out string face)
    {
        skin = face = "";
        roll = false;
        if (!key.StartsWith("dice", StringComparison.Ordinal)) return false;
        var rest = key.AsSpan(4);
        int cut = rest.IndexOf('_');
        if (cut <= 0 || !AllWord(rest[..cut], underscore: false)) return false;
        var tail = rest[(cut + 1)..];
        bool rolling = tail.StartsWith("roll", StringComparison.Ordinal) && tail.Length == 5;
        if (rolling) tail = tail[4..];
        if (tail.Length != 1 || tail[0] is < '0' or > '6') return false;
        skin = rest[..cut].ToString();
        roll = rolling;
        face = tail.ToString();
        return true;
    }

    /// <summary>"dice", a skin id of word characters, then "_face": the id.</summary>
    public static bool SkinPoster(string key, out string skin) => SkinBeforeFace(key, numbered: false, out skin);

    /// <summary>"dice_skin_" and an id of word characters or "_", or "dice" and an id of word characters: the id.</summary>
    public static bool Skin(string key, out string skin)
    {
        skin = "";
        if (key.StartsWith("dice_skin_", StringComparison.Ordinal) && key.Length > 10 && AllWord(key.AsSpan(10), underscore: true))
        {
            skin = key[10..];
            return true;
        }
        if (!key.StartsWith("dice", StringComparison.Ordinal) || key.Length == 4 || !AllWord(key.AsSpan(4), underscore: false)) return false;
        skin = key[4..];
        return true;
    }

    /// <summary>"club_badge_" and three numbers joined by "_": their digits.</summary>
    public static bool BadgeTriple(string key, out string frame, out string colours, out string emblem)
    {
        frame = colours = emblem = "";
        if (!key.StartsWith("club_badge_", StringComparison.Ordinal)) return false;
        var parts = key[11..].Split('_');
        if (parts.Length != 3 || !Array.TrueForAll(parts, p => p.Length > 0 && LeadingDigits(p) == p.Length)) return false;
        (frame, colours, emblem) = (parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>The first run of digits anywhere in the name; null when it has none.</summary>
    public static string? FirstDigits(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            if (!char.IsDigit(key[i])) continue;
            return key.Substring(i, LeadingDigits(key.AsSpan(i)));
        }
        return null;
    }

    /// <summary>
    /// The letters after the first "flag_" anywhere in the name that is followed by at least
    /// <paramref name="least"/> of them, at most <paramref name="most"/> taken; null when none is.
    /// </summary>
    public static string? LettersAfterFlag(string key, int least, int most)
    {
        for (int at = key.IndexOf("flag_", StringComparison.Ordinal); at >= 0; at = key.IndexOf("flag_", at + 1, StringComparison.Ordinal))
        {
            int start = at + 5, end = start;
            while (end < key.Length && char.IsAsciiLetterLower(key[end])) end++;
            if (end - start >= least) return key.Substring(start, Math.Min(end - start, most));
        }
        return null;
    }

    // "dice", a skin (digits, or word characters), then "_face".
    static bool SkinBeforeFace(string key, bool numbered, out string skin)
    {
        skin = "";
        if (!key.StartsWith("dice", StringComparison.Ordinal) || !key.EndsWith("_face", StringComparison.Ordinal)) return false;
        var middle = key.AsSpan()[4..^5];
        if (middle.Length == 0 || !(numbered ? LeadingDigits(middle) == middle.Length : AllWord(middle, underscore: false))) return false;
        skin = middle.ToString();
        return true;
    }

    static bool PrefixedNumber(string key, string prefix, out string number)
    {
        number = "";
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var rest = key.AsSpan(prefix.Length);
        if (rest.StartsWith('_')) rest = rest[1..];
        if (rest.Length == 0 || LeadingDigits(rest) != rest.Length) return false;
        number = rest.ToString();
        return true;
    }

    static int LeadingDigits(ReadOnlySpan<char> s)
    {
        int n = 0;
        while (n < s.Length && char.IsDigit(s[n])) n++;
        return n;
    }

    static bool AllLetters(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiLetterLower(c)) return false;
        return true;
    }

    static bool AllWord(ReadOnlySpan<char> s, bool underscore)
    {
        foreach (var c in s)
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-' || (underscore && c == '_'))) return false;
        return true;
    }
}
