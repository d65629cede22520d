using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Economy;

/// <summary>
/// The economy's requests to the user service, as the screens call them: profile edits, pending
/// rewards, the daily magic chest, chests, card picks, rewarded videos, spins and purchases with gems.
/// Each goes out only while the router has acknowledged the connection (answering whether it did);
/// a request that did not go out changes nothing. The static builders give each message exactly as
/// it travels. Main thread only.
/// </summary>
public sealed class EconomyRequests(ServiceMap services)
{
    RouterLink? Link => services.Get<RouterLink>();

    UserManager? Users => services.Get<UserManager>();

    UserData? User => Users?.GetUser();

    /// <summary>The router has acknowledged the connection: a request would go out.</summary>
    public bool IsConnected() => Link?.IsConnected() ?? false;

    bool Send<T>(T message) where T : AppMessage
    {
        if (Link is not { } link || !link.IsConnected()) return false;
        link.SendMessageToRouter(message);
        return true;
    }

    static T OnUserRoute<T>(T message, string code) where T : AppMessage
    {
        message.RouterHeader = Routes.User;
        message.PayloadURI = code;
        return message;
    }

    // ----- profile edits -----

    public static NameChangeMessage NameChangeRequest(string name) => OnUserRoute(new NameChangeMessage { Payload = new NameChange { name = name } }, NameChangeMessage.Code);

    public static CountryChangeMessage CountryChangeRequest(string countryCode) =>
        OnUserRoute(new CountryChangeMessage { Payload = new CountryChange { countryCode = countryCode } }, CountryChangeMessage.Code);

    public static AvatarChangeMessage AvatarChangeRequest(string avatarId) =>
        OnUserRoute(new AvatarChangeMessage { Payload = new AvatarChange { avatarId = avatarId } }, AvatarChangeMessage.Code);

    /// <summary>Sends the new display name exactly as typed; the caller marks the name as changed when it went out.</summary>
    public bool ChangeName(string name) => Send(NameChangeRequest(name));

    /// <summary>The profile's new country: sent, then the player's country is the new one. A code the country table lacks is refused.</summary>
    public bool ChangeCountry(string countryCode)
    {
        var config = services.Configuration();
        if (string.IsNullOrEmpty(countryCode) || config?.GetCountryMap() is { Count: > 0 } countries && !countries.ContainsKey(countryCode)) return false;
        if (!Send(CountryChangeRequest(countryCode))) return false;
        if (User is { } user) user.countryCode = countryCode;
        return true;
    }

    /// <summary>The player's new avatar (a built-in avatar id or the own social id): sent, taken, and "update-selfavatar" raised.</summary>
    public bool ChangeAvatar(string avatarId)
    {
        if (string.IsNullOrEmpty(avatarId) || !Send(AvatarChangeRequest(avatarId))) return false;
        if (User is { } user) user.avatarId = avatarId;
        services.Get<EventManager>()?.TriggerEvent(EventNames.UpdateSelfavatar);
        return true;
    }

    // ----- pending rewards and the daily magic chest -----

    public static PendingRewardMessage PendingRewardRequest() => OnUserRoute(new PendingRewardMessage(), PendingRewardMessage.Code);

    public static ClearPendingRewardMessage ClearPendingRewardRequest() => OnUserRoute(new ClearPendingRewardMessage(), ClearPendingRewardMessage.Code);

    public static AppMessage DailyBonusRequest() => OnUserRoute(new AppMessage(), DailyBonusMessage.Code);

    /// <summary>Asks for the donations that waited on the server ("PR"); the answer is "PRA".</summary>
    public bool RequestPendingRewards() => Send(PendingRewardRequest());

    /// <summary>Clears the donations on the server once a donation notice has been applied ("CPR").</summary>
    public bool ClearPendingRewards() => Send(ClearPendingRewardRequest());

    /// <summary>Opens a magic chest ("DB") while the player holds one; the answer is "DB" with the coins.</summary>
    public bool OpenMagicChest() => User is { } user && user.GetCountMagicChest() > 0 && Send(DailyBonusRequest());

    // ----- chests -----

    /// <summary>The opening of a chest: the goal chest's "OGC" without payload, any other chest's "OC" with the current chest, its type and the level.</summary>
    public static OpenChestMessage OpenChestRequest(ChestType type, int chestId, int level) => type == ChestType.GoalChest
        ? OnUserRoute(new OpenChestMessage(), OpenChestMessage.GoalCode)
        : OnUserRoute(new OpenChestMessage { Payload = new OpenChest { chestId = chestId, type = (int)type, level = level } }, OpenChestMessage.Code);

    public static ChestAdRewardMessage ChestAdRewardRequest(ChestType type) => OnUserRoute(new ChestAdRewardMessage { Payload = (int)type }, ChestAdRewardMessage.Code);

    /// <summary>Opens a kill or goal chest on the server; the answer is "OC". Chests opened with their rewards in hand send nothing.</summary>
    public bool OpenChest(ChestType type)
    {
        if (User is not { } user || type is not (ChestType.KillChest or ChestType.GoalChest)) return false;
        var config = services.Configuration();
        int level = config?.GetLevelForXp(user.xp) ?? 1;
        return Send(OpenChestRequest(type, user.GetChestData()?.ChestID ?? 0, level));
    }

    /// <summary>Claims the extra card of the chest on show after its advertisement ("CAR"); the answer is "CARA".</summary>
    public bool ClaimChestAdReward(ChestType type) => Send(ChestAdRewardRequest(type));

    // ----- pick-a-card -----

    public static AppMessage CardSetRequest() => OnUserRoute(new AppMessage(), CardBonusMessage.Code);

    public static CardSelectMessage CardSelectRequest(int multiplier) =>
        OnUserRoute(new CardSelectMessage { Payload = new CardSelect { multiplier = multiplier } }, CardSelectMessage.Code);

    /// <summary>Asks for a new set of three cards ("CB").</summary>
    public bool RequestCardSet() => Send(CardSetRequest());

    /// <summary>
    /// A paid card may be picked: the player holds a magic pick, or has just bought one whose grant
    /// has not reached the count yet.
    /// </summary>
    public static bool CanPickPaid(UserData? user, bool justBought) => (user?.cardsCount ?? 0) > 0 || justBought;

    /// <summary>Picks a card, free or paid ("CBS"; the page checks a paid pick first); the answer is "CBS".</summary>
    public bool SelectCard(bool paid)
    {
        if (User is null) return false;
        return Send(CardSelectRequest(paid ? CardSelectMessage.Paid : CardSelectMessage.Free));
    }

    // ----- rewarded videos and spins -----

    public static GetAdRewardMessage AdRewardRequest(int adNumber) => OnUserRoute(new GetAdRewardMessage { Payload = new GetAdReward { adNumber = adNumber } }, GetAdRewardMessage.Code);

    public static UseSpinMessage UseSpinRequest(string? fbid, string info) => OnUserRoute(new UseSpinMessage { Payload = new UseSpin { fbid = fbid, info = info } }, UseSpinMessage.Code);

    public static SendSpinMessage SendSpinRequest(string? fbid, string[] friends) => OnUserRoute(new SendSpinMessage { Payload = new SendSpin { fbid = fbid, friends = friends } }, SendSpinMessage.Code);

    /// <summary>Claims the video just watched: the player's count of videos in the cycle ("GAR"); the answer is "ARA".</summary>
    public bool ClaimAdReward() => User is { } user && Send(AdRewardRequest(user.adNum));

    /// <summary>Claims the video numbered <paramref name="adNumber"/> (0-based) of the cycle, as a screen remembered it ("GAR").</summary>
    public bool ClaimAdReward(int adNumber) => adNumber >= 0 && Send(AdRewardRequest(adNumber));

    /// <summary>Spends the first spin held ("US"), sent back as received; nothing without one. The answer is "USA".</summary>
    public bool UseSpin() => User is { spins: [{ } first, ..] } user && Send(UseSpinRequest(user.fbid, first));

    /// <summary>Gives a spin to the friends the social network's request reached ("SS"); no answer.</summary>
    public bool SendSpin(IReadOnlyList<string> friends)
    {
        ArgumentNullException.ThrowIfNull(friends);
        return friends.Count > 0 && User is { } user && Send(SendSpinRequest(user.fbid, [.. friends]));
    }

    // ----- purchases with gems -----

    public static InGamePurchaseMessage InGamePurchaseRequest(string pkgID) => OnUserRoute(new InGamePurchaseMessage { Payload = new InGamePurchase { pkgID = pkgID } }, InGamePurchaseMessage.Code);

    /// <summary>Buys an option of the token boost store with gems ("IGP"); the answer is "IGPA".</summary>
    public bool BuyWithGems(string pkgID) => !string.IsNullOrEmpty(pkgID) && Send(InGamePurchaseRequest(pkgID));
}
