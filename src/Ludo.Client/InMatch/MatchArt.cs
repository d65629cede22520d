using Ludo.Client.Board;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>The emojis the match's pickers offer and its bubbles show, numbered from 1.</summary>
public static class EmojiSet
{
    public const int Count = 12;

    /// <summary>The picture of an emoji number; none outside 1 to <see cref="Count"/>.</summary>
    public static Sprite? Picture(int id) => id is >= 1 and <= Count ? DrawnEmojis.Instance.Emoji(id) : null;
}

/// <summary>Avatar pictures by avatar id, or by the initials of a name when the id is empty or not a plain id.</summary>
public static class Avatars
{
    public static Sprite Picture(string? avatarId, string? name) =>
        Social.AvatarPictures.StockPicture(avatarId) ?? SpriteLibrary.Get(avatarId is { Length: > 0 and <= 40 } id && id.All(char.IsAsciiLetterOrDigit)
            ? "avatar_" + id
            : "avatar_" + Initials(name));

    static string Initials(string? name)
    {
        var letters = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w[0]).Where(char.IsAsciiLetterOrDigit).Take(2).ToArray();
        return letters.Length == 0 ? "p" : new string(letters);
    }
}
