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
    ];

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
