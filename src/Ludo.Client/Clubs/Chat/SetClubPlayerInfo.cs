/*
 * Fills one player's row from a ClubPlayerInfo, skipping widgets that are null; crown and rank
 * holder are switched both on and off, so a row can be filled again.
 */
using System.Globalization;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Chat;

/// <summary>One player's line of a club game result: rank, club, name, the club's badge and the winner's crown.</summary>
public sealed class SetClubPlayerInfo : Component
{
    public Text? rank, clubName, playerName;
    public SetBadge? badge;
    public SceneObject? crown, rankHolder;

    public void SetInfo(ClubPlayerInfo info, bool isTwoPlayer)
    {
        if (rank != null) rank.text = info.Rank.ToString(CultureInfo.InvariantCulture);
        var club = info.clubName ?? "";
        // A null or empty club shows NONE; otherwise the limit passed is 12 with two players, else
        // 7.
        if (clubName != null) clubName.text = club.Length == 0 ? "NONE" : AppHelper.GetTextThreeDotFormat(club, isTwoPlayer ? 12 : 7);
        if (playerName != null) playerName.text = AppHelper.GetTextThreeDotFormat(info.name ?? "", isTwoPlayer ? 12 : 9);
        badge?.SetBadgeIconByID(info.badgeID);
        // With a team set, ranks 1 and 2 are both crowned and the rank holder hides; without one,
        // only rank 1 is.
        bool team = !string.IsNullOrEmpty(info.team);
        rankHolder?.SetActive(!team);
        crown?.SetActive(team ? info.Rank is 1 or 2 : info.Rank == 1);
    }
}
