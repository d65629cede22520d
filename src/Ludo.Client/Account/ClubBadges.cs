using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;

namespace Ludo.Client.Account;

/// <summary>How a club badge looks: what its layers show after every matching badge has been applied.</summary>
public sealed class BadgeLook
{
    /// <summary>The tint of the base layer; null keeps the base as it was.</summary>
    public Color? baseColor;
    public bool showBorder;

    /// <summary>The icon layer's picture in the club badge bundle; null hides the layer.</summary>
    public string? iconPicture;

    /// <summary>The flag layer's picture in the club badge bundle; null hides the layer.</summary>
    public string? flagPicture;
}

/// <summary>What the badge picker and the badge view take from the club badge set.</summary>
public static class ClubBadges
{
    /// <summary>The folder of the badge pictures inside the "club_badges" bundle.</summary>
    public const string PictureFolder = "Assets/Sprites/ClubBadges/";

    /// <summary>The picker's cards: every flag badge but those with id 0, then every icon badge, in list order.</summary>
    public static IReadOnlyList<Badge> GetPickerBadges(this ClubBadgeConfig? config) =>
        [.. (config?.flagBadges ?? []).Where(b => b is { badgeID: not 0 }), .. (config?.iconBadges ?? []).Where(b => b is not null)];

    /// <summary>
    /// The look of a badge id: every flag badge and then every icon badge with that id is applied in
    /// order, so a later one wins; null when no badge has the id (the view stays as it was).
    /// </summary>
    public static BadgeLook? Resolve(this ClubBadgeConfig? config, int badgeId)
    {
        BadgeLook? look = null;
        foreach (var badge in (config?.flagBadges ?? []).Concat(config?.iconBadges ?? []))
        {
            if (badge is null || badge.badgeID != badgeId) continue;
            look ??= new BadgeLook();
            if (!string.IsNullOrEmpty(badge.baseColor) && HtmlColor.TryParse(badge.baseColor, out var tint)) look.baseColor = tint;
            look.showBorder = !string.IsNullOrEmpty(badge.border);
            look.iconPicture = PicturePath(badge.iconName);
            look.flagPicture = PicturePath(badge.flagName);
        }
        return look;
    }

    /// <summary>"Assets/Sprites/ClubBadges/" + name + ".png"; null for an empty name or one that could leave the bundle.</summary>
    public static string? PicturePath(string? name) => SafePath.IsSafeName(name) ? PictureFolder + name + ".png" : null;
}
