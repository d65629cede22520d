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
        new("magic-roll-info", MagicRollInfo),
        new("chest-meters", BackHome),
        new("chest-meter-tokens", ChestMeterTokens),
    ];

    const string League = Modals + LeagueLayerTemplate.Name + "(Clone)/";
    const string QuestsModal = Modals + QuestModalTemplate.Name + "(Clone)/";

    /// <summary>
    /// The league button of a player of level 3: the login brings no league the client keeps, so the
    /// table page says a game must be won first.
    /// </summary>
    IEnumerator LeagueTable()
    {
        yield return CloseByBack(Islands + "panel");
        if (Ludo.Client.Account.UserManager.Instance is { } users && users.GetUser() is { } user && (users.Config ?? Ludo.Client.Account.ConfigManager.Instance) is { } config)
            user.xp = config.GetMaxXpForLevel(2) + 1;
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/league_btn", "the league button");
        yield return Wait(() => Shown(League + LeagueLayerTemplate.Message), 10, "the league message");
        yield return Settle(1.0f);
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

    const string MagicRollHelp = Modals + MagicRollInfoModalTemplate.Name + "(Clone)/";

    /// <summary>The magic roll page's help: how a roll plays and what its dice give.</summary>
    IEnumerator MagicRollInfo()
    {
        yield return Tap(MagicRollPage + MagicRollLayerTemplate.Content + "roll_layer/info_btn", "the magic roll's help button");
        yield return Wait(() => Shown(MagicRollHelp + "panel"), 5, "the magic roll help");
        yield return Settle(0.8f);
    }

    /// <summary>Everything closed again: the home page with its kill and goal meters, as the next stop expects it.</summary>
    IEnumerator BackHome()
    {
        yield return CloseByBack(MagicRollHelp + "panel");
        if (Shown(MagicRollPage + "panel"))
            yield return Tap(MagicRollPage + "panel/title_bar/" + Ludo.Client.Core.Ui.Look.TitleBar.CloseButton, "the magic roll's close button");
        yield return Wait(() => Shown(HomeSceneLayout.OneVsOneButton), 5, "the home page");
        yield return Settle(0.5f);
    }

    /// <summary>
    /// Three kills more, as a game leaves them: the kill meter's tokens fly into its bar one by one.
    /// </summary>
    IEnumerator ChestMeterTokens()
    {
        var meter = Ludo.Platform.EngineObject.FindObjectsOfType<KillChestLobby>().FirstOrDefault(m => m.gameObject.activeInHierarchy);
        if (meter is not null && Ludo.Client.Account.UserManager.Instance?.GetUser() is { } user)
        {
            var chest = user.chestData;
            meter.oldCount = Math.Max(0, chest.ChestKillMeter);
            chest.ChestKillMeter += 3;
            (meter.newCount, meter.totalCount, meter.maxCount) = (3, meter.oldCount + 3, chest.ChestKillMaxCap);
            meter.StartAnimation();
        }
        yield return Wait(() => meter is not null && meter.tempTokens.Any(t => t.activeInHierarchy), 5, "the kill tokens flying");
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
