/*
 * Turns clubs received from the service into list rows and handles taps on them.
 * ClubScrollData.From copies a ClubData into a row; JoinClubSubPage hands such rows to its scroll
 * view and later finds them again by clubCode. SetInfo must bind a row before the taps do
 * anything, since both handlers read the stored data. Joining sends a request and announces it
 * through the event bus, while the info tap rebuilds a ClubData from the row.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Pages;

/// <summary>One club of the recommended or found list.</summary>
public class ClubScrollData : BaseScrollData
{
    public string name = "", clubCode = "", countryCode = "", LanguageCode = "", Description = "";
    public int size, badge, donation, trophies;

    /// <summary>
    /// Missing texts become "", so rows made here hold no null strings.
    /// </summary>
    public static ClubScrollData From(ClubData club) => new()
    {
        name = club.name ?? "",
        countryCode = club.countryCode ?? "",
        size = club.size,
        badge = club.badgeID,
        clubCode = club.clubCode ?? "",
        LanguageCode = club.languageCode ?? "",
        donation = club.donation,
        Description = club.description ?? "",
    };
}

/// <summary>A club row: badge, name, flag and country, members, and the join button; a tap on the row shows the club.</summary>
public class ClubScrollItem : BaseScrollItem
{
    public Text? clubName, country, memberCount, joinText;
    public SetBadge? badge;
    public Image? flag;
    public ClubScrollData? data;

    /// <summary>
    /// Size taken in Initialise; while a side is still zero, GetHeight and GetWidth read the live
    /// rect instead.
    /// </summary>
    Rect _rect;

    UserData? User => this.Service<UserManager>()?.GetUser();

    ModalManager? Modals => this.Service<ModalManager>();

    public override float GetHeight() => _rect.height > 0 ? _rect.height : rectTransform.rect.height;

    public override float GetWidth() => _rect.width > 0 ? _rect.width : rectTransform.rect.width;

    public override void Initialise() => _rect = rectTransform.rect;

    /// <summary>The painted flag of a two- or three-letter country code; any other code shows the world flag.</summary>
    public static Sprite FlagOf(string? code) =>
        SpriteLibrary.Get("Sprites/Flags/flag_" + (code is { Length: 2 or 3 } c && c.All(char.IsAsciiLetter) ? c : "un"));

    public override void SetInfo(BaseScrollData data)
    {
        // A row of another type leaves the previous club shown and still bound to the taps.
        if (data is not ClubScrollData row) return;
        this.data = row;
        if (clubName != null) clubName.text = row.name;
        if (country != null) country.text = this.Service<ConfigManager>()?.GetCountryNameByCode(row.countryCode) ?? row.countryCode;
        // Shows size over limit, such as "12/50"; without a user the limit reads 0.
        if (memberCount != null) memberCount.text = row.size.ToString(CultureInfo.InvariantCulture) + "/" + (User?.clubMaxMembers ?? 0).ToString(CultureInfo.InvariantCulture);
        badge?.SetBadgeIconByID(row.badge);
        if (flag != null) flag.sprite = FlagOf(row.countryCode);
        if (joinText != null) joinText.text = (this.Service<LocaleManager>()?.GetLocaleString("JOIN") ?? "JOIN").ToUpperInvariant();
    }

    public void OnClick_Join()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        if (data is null || Modals?.CanShowNetworkError(true) == true) return;
        // With a limit of 50, size 49 passes and 50 stops here. Without a user the limit is 0, so
        // even an empty club counts as full.
        if (data.size >= (User?.clubMaxMembers ?? 0))
        {
            Modals?.OpenFloatMessage("CLUB_FULL");
            return;
        }
        var requests = this.Service<ClubRequests>();
        requests?.SendJoin(data.clubCode);
        // JoinClubSubPage shows its join spinner for any value but "0", and hides it after
        // JoinWait seconds at the latest.
        this.Service<EventManager>()?.TriggerEvent(EventNames.JoiningState, "1");
    }

    public void OpenClubInfoModal()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        if (data is null) return;
        // The row keeps no club type, so OPEN is filled in here.
        Modals?.OpenClubInfoModal(new ClubData
        {
            badgeID = data.badge,
            clubCode = data.clubCode,
            countryCode = data.countryCode,
            languageCode = data.LanguageCode,
            name = data.name,
            size = data.size,
            donation = data.donation,
            description = data.Description,
            type = ClubType.OPEN,
        }, false);
    }
}
