using System.Globalization;

namespace Ludo.Client.Dice;

/// <summary>
/// The names of a collection dice's pictures in the downloaded bundles. Dice ids come from the
/// server and become bundle and file names, so an id that is not a plain name gives no picture.
/// </summary>
public static class DicePictures
{
    /// <summary>The common prefix of every dice picture.</summary>
    public const string DICE_ITEMS_PATH = "Assets/Sprites/NewDices/";

    /// <summary>The bundle of every dice's poster.</summary>
    public const string PostersBundle = "dice_faces";

    /// <summary>Letters, digits, "_" and "-", 1 to 32 of them, as the board's dice skins take them.</summary>
    public static bool IsPlainId(string? diceId) => Board.Dice.IsSafeDiceId(diceId);

    /// <summary>The poster of a dice in <see cref="PostersBundle"/>; null for an id that is not plain.</summary>
    public static string? Poster(string? diceId) => IsPlainId(diceId) ? DICE_ITEMS_PATH + "dice" + diceId + "_face.png" : null;

    /// <summary>The bundle of a dice's faces; null for an id that is not plain.</summary>
    public static string? FacesBundle(string? diceId) => IsPlainId(diceId) ? "dice" + diceId : null;

    /// <summary>Face 1 to 6 of a dice, or with 0 its plain face; null for another number or an id that is not plain.</summary>
    public static string? Face(string? diceId, int face) =>
        IsPlainId(diceId) && face is >= 0 and <= 6
            ? DICE_ITEMS_PATH + "dice" + diceId + "/dice" + diceId + "_" + face.ToString(CultureInfo.InvariantCulture) + ".png"
            : null;
}
