using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Dice;

/// <summary>
/// The user service's dice replies applied to the signed-in player's state, each then told on the
/// event bus: the active dice ("UD"), the completion reward ("CDR"), crafting ("CRD"), the level of
/// an older dice ("DU"), the dice per game mode ("DS"), a face given to a friend ("SDA") and a club
/// donation ("CDMA"). The part of a reply the state cannot take as it stands (a word missing or out
/// of range, a dice id missing, a level or count out of range, a face outside 1 to 6) is dropped with
/// a log line, and the rest of the reply is applied and told as usual. Main thread only.
/// </summary>
public sealed class DiceReplies : IDisposable
{
    /// <summary>The code a dice event carries for a reply that could not be applied: the screens show their error and rebuild.</summary>
    public const int Unreadable = -1;

    readonly ServiceMap _services;
    readonly List<IDisposable> _listening = [];

    public DiceReplies(ServiceMap services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        sendClear = message => _services.Get<RouterLink>()?.SendMessageToRouter(message);
    }

    /// <summary>Builds the replies of a running game and registers them, once.</summary>
    public static void Attach(ServiceMap services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (services.TryRegister(s => new DiceReplies(s))) services.Get<DiceReplies>();
    }

    public void Dispose()
    {
        foreach (var subscription in _listening) subscription.Dispose();
        _listening.Clear();
    }

    /// <summary>Hands the clear of pending rewards ("CPR") to the router.</summary>
    public Action<ClearPendingRewardMessage> sendClear;

    UserManager? Users => _services.Get<UserManager>();

    UserData? User => Users?.GetUser();

    void Raise(string name, EventData? data = null) => _services.Get<EventManager>()?.TriggerEvent(name, data);

    void Raise(string name, string text) => _services.Get<EventManager>()?.TriggerEvent(name, text);

    void Float(string tag) => _services.Get<ModalManager>()?.OpenFloatMessage(tag);

    /// <summary>The part of a reply that cannot be taken is left out; the player's dice stay as they were.</summary>
    static void Drop(string why) => Debug.LogWarning("Dice reply: " + why + "; that part is left out.");

    /// <summary>A whole face-count map from the server, copied; null when any word is out of range.</summary>
    static Dictionary<string, long>? CheckedMap(Dictionary<string, long> map)
    {
        foreach (var word in map.Values)
            if (!FaceCountWord.IsValid(word)) return null;
        return new Dictionary<string, long>(map, StringComparer.Ordinal);
    }

    /// <summary>Replaces the face-count map with the server's, when it carries one that reads; true when it did.</summary>
    static bool TakeMap(UserData user, Dictionary<string, long>? map)
    {
        if (map is null) return false;
        if (CheckedMap(map) is not { } checkedMap)
        {
            Debug.LogWarning("Dice reply: a face-count map with a word out of range is not taken.");
            return false;
        }
        user.myDices = checkedMap;
        return true;
    }

    static void RecountBoth(UserData user)
    {
        user.CalcReadyDiceCards(NewDiceInfoType.Basic);
        user.CalcReadyDiceCards(NewDiceInfoType.Craft);
    }

    /// <summary>"UD": the active dice; a refusal is told to the screens first, and then the server's face-count map, when it carries one, is taken.</summary>
    public void OnActiveDice(ActiveDice reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (User is not { } user) return;
        if (reply.errorCode != 0)
        {
            Raise(EventNames.UseDiceAck, new EventDataUseDice { errorCode = reply.errorCode });
            if (TakeMap(user, reply.diceData)) RecountBoth(user);
            return;
        }
        // No dice named is the basic dice, as "" is.
        user.activeDice = reply.diceId ?? "";
        Raise(EventNames.UseDiceAck, new EventDataUseDice { errorCode = 0, diceID = user.activeDice });
    }

    /// <summary>
    /// "CDR": granted (code 0, a dice named, at least one gem) adds the gems and stores the dice's new
    /// word; otherwise the server's map, when it carries one, replaces the local one.
    /// </summary>
    public void OnCollectDiceReward(CollectDiceReward reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (User is not { } user) return;
        if (reply.errorCode == 0 && !string.IsNullOrEmpty(reply.diceId) && reply.gemsReward >= 1)
        {
            user.UpdateGem(reply.gemsReward);
            if (FaceCountWord.IsValid(reply.diceValue))
                user.myDices[reply.diceId] = reply.diceValue;
            else
                Drop($"the reward of dice {reply.diceId} came without its word");
            user.CalcReadyDiceCards(NewDiceInfoType.Basic);
            Raise(EventNames.HudUpdate);
            Raise(EventNames.CollectDiceAck, new EventDataCollectDice { errorCode = 0, diceID = reply.diceId, reward = reply.gemsReward });
            return;
        }
        TakeMap(user, reply.diceData);
        user.CalcReadyDiceCards(NewDiceInfoType.Basic);
        Raise(EventNames.HudUpdate);
        Raise(EventNames.CollectDiceAck, new EventDataCollectDice { errorCode = reply.errorCode });
    }

    /// <summary>
    /// "CRD": crafted adds the gems, stores the base dice's word and appends the craft dice; refused
    /// takes the server's map and craft list where it carries them. A craft reply that names no base or
    /// no craft dice is not applied: the screens hear of an error and the user is asked for again.
    /// </summary>
    public void OnCraftDiceReward(CraftDiceReward reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (User is not { } user) return;
        if (reply.errorCode != 0)
        {
            TakeMap(user, reply.diceData);
            if (reply.userCraftDices is { } crafted) user.craftDices = [.. crafted.Where(id => !string.IsNullOrEmpty(id))];
            RecountBoth(user);
            Raise(EventNames.HudUpdate);
            Raise(EventNames.CraftDiceAck, new EventDataCraftDice { errorCode = reply.errorCode });
            return;
        }
        if (string.IsNullOrEmpty(reply.baseDice) || string.IsNullOrEmpty(reply.craftDiceId))
        {
            Drop("a craft came without its base or craft dice");
            Raise(EventNames.CraftDiceAck, new EventDataCraftDice { errorCode = Unreadable });
            return;
        }
        if (reply.gems >= 1) user.UpdateGem(reply.gems);
        if (FaceCountWord.IsValid(reply.baseDiceValue))
            user.myDices[reply.baseDice] = reply.baseDiceValue;
        else
            Drop($"the craft of dice {reply.craftDiceId} came without the word of its base dice");
        user.craftDices.Add(reply.craftDiceId);
        RecountBoth(user);
        Raise(EventNames.HudUpdate);
        Raise(EventNames.CraftDiceAck, new EventDataCraftDice
        {
            errorCode = 0,
            gems = reply.gems,
            baseDiceID = reply.baseDice,
            craftDiceID = reply.craftDiceId,
            count = reply.count,
        });
    }

    /// <summary>
    /// "DU": the older dice's copies and level, for a dice the player holds; the reply carries no
    /// gold, so the balance is the server's to bring. A level or count out of range changes nothing.
    /// The screens are told in every case.
    /// </summary>
    public void OnDiceUpgrade(DiceUpgradeAck reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (User is not { } user) return;
        string diceId = reply.diceId ?? "";
        if (reply.diceId is not null && user.dices.TryGetValue(reply.diceId, out var held) && held is not null)
        {
            if (reply.count < 0 || reply.level < 0 || reply.level > user.diceLevelCost.Count)
                Drop($"dice {diceId} came at level {reply.level} with {reply.count} copies");
            else
            {
                held.count = reply.count;
                held.level = reply.level;
            }
        }
        Raise(EventNames.DiceUpgrade, diceId);
    }

    /// <summary>"DS": the whole assignment of dice per game mode and room type; none is an empty one.</summary>
    public void OnDiceSetting(DiceSetting reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (User is not { } user) return;
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (slot, diceId) in reply.diceSettings ?? [])
            if (diceId is not null) settings[slot] = diceId;
        user.diceSettings = settings;
        Raise(EventNames.DiceSetting);
    }

    /// <summary>"SDA": a face given stores the dice's new word; the screens are told the code in every case.</summary>
    public void OnSendDiceAck(SendDiceAck reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (User is not { } user) return;
        if (reply.errorCode == SendDiceAckMessage.Sent)
        {
            if (string.IsNullOrEmpty(reply.diceID))
                Drop("a face given came without its dice");
            else if (!FaceCountWord.IsValid(reply.diceValue))
                Drop($"a face of dice {reply.diceID} given came without the dice's word");
            else
            {
                user.myDices[reply.diceID] = reply.diceValue;
                RecountBoth(user);
            }
        }
        Raise(EventNames.SendDiceAck, new EventSendDiceAckData { errorCode = reply.errorCode });
    }

    /// <summary>
    /// "CDMA": a club donation, positive when the player received it for a request, zero or negative
    /// when it is the player's own gift to another member. Dropped while a match is joined or under
    /// way; otherwise the pending rewards are cleared first. A face gift without a dice or with a
    /// face outside 1 to 6 changes nothing.
    /// </summary>
    public void OnDonation(DonationsReceived gift)
    {
        ArgumentNullException.ThrowIfNull(gift);
        if (User is not { } user) return;
        if ((_services.Get<IMatchController>()?.GetGameState() ?? GameState.InActive) != GameState.InActive) return;
        sendClear(new ClearPendingRewardMessage { RouterHeader = Routes.User, PayloadURI = ClearPendingRewardMessage.Code });
        switch ((RewardType)gift.type)
        {
            case RewardType.ReqDice:
                int face = Math.Abs(gift.FaceId);
                if (string.IsNullOrEmpty(gift.DiceId) || face is < 1 or > FaceCountWord.Faces)
                {
                    Debug.LogWarning($"Dice donation: face {gift.FaceId} of dice \"{gift.DiceId}\" is not a face; nothing changes.");
                    return;
                }
                bool received = gift.FaceId >= 1;
                Float(received ? "DICE_RECEIVED" : "DONATED_DICE");
                user.AddNewDice(gift.DiceId, face, received ? 1 : -1);
                RecountBoth(user);
                if (!received) CountDonation(user);
                break;
            case RewardType.ReqGems:
                user.UpdateGem(gift.gems);
                TellAmount(user, gift.gems, EventNames.ShowAnimGems, "DONATED_GEMS", gift.donorName);
                break;
            case RewardType.ReqCoins:
                user.UpdateGold(gift.coins);
                TellAmount(user, gift.coins, EventNames.ShowAnimCoins, "DONATED_COINS", gift.donorName);
                break;
        }
    }

    /// <summary>A donated amount, already added: received, its animation with the donor's name and the amount; given, the message and the count.</summary>
    void TellAmount(UserData user, int amount, string receivedEvent, string givenTag, string? donorName)
    {
        Raise(EventNames.HudUpdate);
        if (amount >= 1)
            Raise(receivedEvent, new Clubs.EventDataDonation { value = donorName ?? "", amount = amount });
        else
        {
            Float(givenTag);
            CountDonation(user);
        }
    }

    /// <summary>The player's own donation: one more for the club's member row and the club, and for the player's club data.</summary>
    void CountDonation(UserData user)
    {
        (_services.Get<IClubDonations>() ?? NoClubDonations.Instance).IncrementDonation(user.gameCode);
        if (user.clubData is { } club) club.donations++;
    }
}
