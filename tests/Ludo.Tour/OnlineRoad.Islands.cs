using System.Collections;
using Ludo.Client.Events;
using Ludo.Client.Lobby;

namespace Ludo.Tour;

/// <summary>
/// The stops of the gem islands, the league, the quests and the magic roll. Each leaves its screen
/// open for its picture and the next one closes it first; the last closes everything and pictures the
/// home page's chest meters, so the list starts and ends at home.
/// </summary>
public sealed partial class OnlineRoad
{
    const string Islands = Modals + GemIslandLayerTemplate.Name + "(Clone)/";

    IEnumerable<Stop> IslandsStops() =>
    [
        new("islands", GemIslands),
        new("league", LeagueTable),
        new("quests", Quests),
        new("magic-roll", MagicRoll),
        new("chest-meters", BackHome),
    ];

    const string League = Modals + LeagueLayerTemplate.Name + "(Clone)/";
    const string QuestsModal = Modals + QuestModalTemplate.Name + "(Clone)/";

    /// <summary>The league button of a player of level 3 in the Bronze league: the league screen, waiting for its table.</summary>
    IEnumerator LeagueTable()
    {
        yield return CloseByBack(Islands + "panel");
        // As a login of a level-3 player in a league would leave it: the table is to be fetched.
        if (Ludo.Client.Account.UserManager.Instance is { } users && users.GetUser() is { } user && (users.Config ?? Ludo.Client.Account.ConfigManager.Instance) is { } config)
        {
            user.xp = config.GetMaxXpForLevel(2) + 1;
            LeagueManager.Instance?.SetSelfData((int)Ludo.Client.Wire.Social.League.Bronze, 3 * 86400 + 5 * 3600, null);
        }
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/league_btn", "the league button");
        // The table is asked for; the user service's answer is recognised and dropped, so none comes.
        yield return Wait(() => Shown(League + "panel"), 10, "the league screen");
        yield return Settle(1.5f);
    }

    /// <summary>The quest button: the level quest and the two quests of the login.</summary>
    IEnumerator Quests()
    {
        yield return CloseByBack(League + "panel");
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/quests_btn", "the quest button");
        yield return Wait(() => Shown(QuestsModal + "panel"), 10, "the quests");
        yield return Settle(1.0f);
    }

    const string MagicRollPage = HomeSceneLayout.Root + MagicRollLayerTemplate.Name + "/";

    /// <summary>Two rolls from a friend arrive; the first is rolled and lands in the hand's first die.</summary>
    IEnumerator MagicRoll()
    {
        yield return CloseByBack(QuestsModal + "panel");
        if (Ludo.Client.Account.UserManager.Instance?.GetUser()?.id is { } id && _router is { } router)
            router.Loop.Post(() =>
            {
                router.Competitions.GiveMagicRoll(router.Users.Find(id)!, "1001");
                router.Competitions.GiveMagicRoll(router.Users.Find(id)!, "1001");
            });
        yield return Wait(() => Ludo.Client.Account.UserManager.Instance?.GetUser()?.magicRolls.Count == 2, 10, "two magic rolls");
        yield return Tap(HomeSceneLayout.HeadUp + "features/magic_roll", "the magic roll button");
        yield return Wait(() => Shown(MagicRollPage + MagicRollLayerTemplate.RollButton), 10, "the magic roll page");
        yield return Settle(0.5f);
        yield return Tap(MagicRollPage + MagicRollLayerTemplate.RollButton, "the roll button");
        yield return Wait(() => Shown(MagicRollPage + MagicRollLayerTemplate.Dice + "/die_0/icon"), 10, "the first die rolled");
        yield return Settle(1.0f);
    }

    /// <summary>Everything closed again: the home page with its kill and goal meters, as the next stop expects it.</summary>
    IEnumerator BackHome()
    {
        if (Shown(MagicRollPage + "panel"))
            yield return Tap(MagicRollPage + "panel/title_bar/" + Ludo.Client.Core.Ui.Look.TitleBar.CloseButton, "the magic roll's close button");
        yield return Wait(() => Shown(HomeSceneLayout.OneVsOneButton), 5, "the home page");
        yield return Settle(0.5f);
    }

    /// <summary>The first island bought with the starting items: the lock opens and the tub comes up.</summary>
    IEnumerator GemIslands()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/gem_island", "the gem island button");
        yield return Wait(() => Shown(Islands + GemIslandLayerTemplate.BuyButton), 10, "the purchase board");
        yield return Settle(0.6f);
        yield return Tap(Islands + GemIslandLayerTemplate.BuyButton, "the buy button");
        yield return Wait(() => Shown(Islands + GemIslandLayerTemplate.ClaimButton), 10, "the gem tub");
        yield return Settle(2.0f);
    }

    IEnumerator CloseByBack(string open)
    {
        if (!Shown(open)) yield break;
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(open), 5, "a modal closed by the back key");
        yield return Settle(0.3f);
    }
}
