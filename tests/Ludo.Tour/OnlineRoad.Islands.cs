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
        new("competitions-home", BackHome),
    ];

    const string League = Modals + LeagueLayerTemplate.Name + "(Clone)/";
    const string QuestsModal = Modals + QuestModalTemplate.Name + "(Clone)/";

    /// <summary>The league button: a guest of level 1 is told when leagues unlock.</summary>
    IEnumerator LeagueTable()
    {
        yield return CloseByBack(Islands + "panel");
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/league_btn", "the league button");
        yield return Wait(() => Shown(League + "panel"), 10, "the league screen");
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

    /// <summary>Everything closed again: the home page as the next stop expects it.</summary>
    IEnumerator BackHome()
    {
        yield return CloseByBack(QuestsModal + "panel");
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
