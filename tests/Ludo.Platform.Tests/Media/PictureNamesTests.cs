/*
 * Compares two readings of the same picture names: Pattern runs a regular expression and Read
 * calls the matching PictureNames method. Both turn their answer into one string, with parts
 * joined by "|" and null for a refusal, so a plain string comparison finds a difference. The main
 * test runs every name in the table through both for each shape. A shorter one pins a few results
 * by hand, without the regular expressions.
 */
using System.Text.RegularExpressions;
using Ludo.Platform.Media;

namespace Ludo.Platform.Tests.Media;

/// <summary>
/// The painters' name shapes, read by string code, take and refuse the names the patterns they
/// replace took and refused, with the same parts: each shape is checked against its pattern on a
/// table of names on and around its edges.
/// </summary>
public class PictureNamesTests
{
    /// <summary>
    /// The escaped characters are Arabic-Indic digits, which \d matches in .NET, so the string code
    /// has to accept them wherever the pattern has \d. Several entries break a shape by one
    /// character, such as a missing part, a doubled underscore or one letter too many.
    /// </summary>
    static readonly string[] Names =
    [
        "", "flag", "flag_", "flag_p", "flag_pk", "flag_usa", "flag_abcd", "flag_PK", "flag_p1", "xflag_pk", "flag_global", "flag_red",
        "e", "e5", "e_5", "e__5", "e_", "emoji", "emoji12", "emoji_12", "emoji_x", "e12a", "e\u0663",
        "badge", "badge7", "badge_7", "badge_", "badge_x", "club_badge_7",
        "dice", "dice5", "dice_5", "dice_55", "die3", "die_3", "face6", "face_6", "dice5_3", "dice5_roll3", "dice5_roll", "dice5_rol3", "dice5__3",
        "dice12_face", "dice_face", "dicea_face", "dice1a_face", "dice12_face7", "dice\u0663_face", "dice-_face",
        "dice5_7", "dice5_roll7", "dicegold_3", "dicegold_roll6", "dicegold_roll7", "dice-x_0", "dice_3", "dicea_b_3", "dice5_33",
        "dice_skin_gold", "dice_skin_", "dice_skin_a_b", "dice_skin_a b", "dicegold", "dicegold_", "dice-", "dice_skin",
        "chest_close_500", "chest_closed_5", "chest_open_50000", "chest_opened_5", "chest_open_", "chest_open_5x", "chest_gold_3", "chest_close_5_5",
        "club_badge_1_2_3", "club_badge_1_2", "club_badge_1_2_3_4", "club_badge_1__3", "club_badge_a_2_3", "club_badge_12_0_999",
        "thumbnail_gem", "thumbnail_gem_250", "thumbnail_gold12x34", "a\u06655",
        "border_flag_red", "base_flag_pk", "flag_1_flag_ab", "flag_9flag_xyzw", "flagflag_q", "emblem_flag_",
    ];

    /// <summary>
    /// A new shape needs an entry here and a case in both Pattern and Read, which throw for a name
    /// they do not know. LettersAfterFlag appears twice because its length limits are arguments.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "Flag", "Emoji", "Badge", "PlainDice", "NumberedSkinDice", "NumberedSkinFace", "BetChest", "SkinFrame", "SkinPoster", "Skin", "BadgeTriple", "FirstDigits", "LettersAfterFlag1", "LettersAfterFlag2" };

    /// <summary>The pattern a shape replaces, and the parts of a match it gave, joined by "|"; null when it refused.</summary>
    static string? Pattern(string shape, string name)
    {
        // The patterns with ^ and $ must fit the whole name. The last three search inside it and
        // give the leftmost match: "flag_1_flag_ab" gives "ab", since the first "flag_" has no
        // letter after it.
        var (pattern, groups) = shape switch
        {
            "Flag" => (@"^flag_([a-z]{2,3})$", new[] { 1 }),
            "Emoji" => (@"^(?:e|emoji)_?(\d+)$", [1]),
            "Badge" => (@"^badge_?(\d+)$", [1]),
            "PlainDice" => (@"^(?:dice|die|face)_?(\d)$", [1]),
            "NumberedSkinDice" => (@"^dice(\d+)_(?:roll)?(\d)$", [1, 2]),
            "NumberedSkinFace" => (@"^dice(\d+)_face$", [1]),
            "BetChest" => (@"^chest_(close|closed|open)_(\d+)$", [1, 2]),
            "SkinFrame" => (@"^dice([a-z0-9-]+?)_(roll)?([0-6])$", [1, 2, 3]),
            "SkinPoster" => (@"^dice([a-z0-9-]+?)_face$", [1]),
            "Skin" => (@"^(?:dice_skin_([a-z0-9_-]+)|dice([a-z0-9-]+))$", [1, 2]),
            "BadgeTriple" => (@"^club_badge_(\d+)_(\d+)_(\d+)$", [1, 2, 3]),
            "FirstDigits" => (@"(\d+)", [1]),
            "LettersAfterFlag1" => ("flag_([a-z]+)", [1]),
            "LettersAfterFlag2" => ("flag_([a-z]{2,3})", [1]),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
        var m = Regex.Match(name, pattern);
        if (!m.Success) return null;
        // The skin name's two ways give one id; a roll frame's "roll" is a yes or no.
        if (shape == "Skin") return m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
        // A group that did not take part has Success false, so "dicegold_3" becomes "gold|False|3"
        // and "dicegold_roll6" becomes "gold|True|6".
        if (shape == "SkinFrame") return $"{m.Groups[1].Value}|{m.Groups[2].Success}|{m.Groups[3].Value}";
        return string.Join('|', groups.Select(g => m.Groups[g].Value));
    }

    /// <summary>
    /// Strings are built exactly as in Pattern, including the True or False of a bool, because the
    /// two are compared as text. The last LettersAfterFlag case takes at most three letters, so
    /// "flag_9flag_xyzw" gives "xyz".
    /// </summary>
    static string? Read(string shape, string name) => shape switch
    {
        "Flag" => PictureNames.Flag(name, out var a) ? a : null,
        "Emoji" => PictureNames.Emoji(name, out var a) ? a : null,
        "Badge" => PictureNames.Badge(name, out var a) ? a : null,
        "PlainDice" => PictureNames.PlainDice(name, out var a) ? a : null,
        "NumberedSkinDice" => PictureNames.NumberedSkinDice(name, out var a, out var b) ? $"{a}|{b}" : null,
        "NumberedSkinFace" => PictureNames.NumberedSkinFace(name, out var a) ? a : null,
        "BetChest" => PictureNames.BetChest(name, out var a, out var b) ? $"{a}|{b}" : null,
        "SkinFrame" => PictureNames.SkinFrame(name, out var a, out var roll, out var b) ? $"{a}|{roll}|{b}" : null,
        "SkinPoster" => PictureNames.SkinPoster(name, out var a) ? a : null,
        "Skin" => PictureNames.Skin(name, out var a) ? a : null,
        "BadgeTriple" => PictureNames.BadgeTriple(name, out var a, out var b, out var c) ? $"{a}|{b}|{c}" : null,
        "FirstDigits" => PictureNames.FirstDigits(name),
        "LettersAfterFlag1" => PictureNames.LettersAfterFlag(name, 1, int.MaxValue),
        "LettersAfterFlag2" => PictureNames.LettersAfterFlag(name, 2, 3),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_takes_and_refuses_the_names_its_pattern_did_with_the_same_parts(string shape)
    {
        // Each difference is listed with both readings, so a failing Assert.Empty shows the name,
        // what the pattern gave and what the string code gave.
        var differing = Names.Where(n => Pattern(shape, n) != Read(shape, n)).Select(n => $"{n}: {Pattern(shape, n) ?? "refused"} / {Read(shape, n) ?? "refused"}");
        Assert.Empty(differing);
        // The table reaches both sides of every shape.
        Assert.Contains(Names, n => Read(shape, n) != null);
        // Without both checks a shape could agree with its pattern on a table that it only ever
        // accepts or only ever refuses, which would prove little.
        Assert.Contains(Names, n => Read(shape, n) == null);
    }

    /// <summary>
    /// The digits come back as written, not converted: the Arabic-Indic three stays that character.
    /// "rol3" is refused because "roll" must be there in full or not at all.
    /// </summary>
    [Theory]
    [InlineData("dice5_roll3", "5|3")]
    [InlineData("dice\u0663_1", "\u0663|1")]
    [InlineData("dice5_rol3", null)]
    public void A_numbered_skin_frame_takes_any_decimal_digits(string name, string? parts) => Assert.Equal(parts, Read("NumberedSkinDice", name));
}
