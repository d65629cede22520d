using Ludo.Client.Account;
using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Dice;

/// <summary>What became of a dice request.</summary>
public enum DiceRequestResult
{
    /// <summary>Sent; the reply comes as its event.</summary>
    Sent,

    /// <summary>No one is signed in.</summary>
    NoUser,

    /// <summary>No internet or no router: the no-internet dialog is shown.</summary>
    Offline,

    /// <summary>The dice is the active dice already.</summary>
    AlreadyActive,

    /// <summary>Not every face of the dice is held.</summary>
    NotComplete,

    /// <summary>The dice's reward is collected already.</summary>
    AlreadyCollected,

    /// <summary>Not enough copies of the faces for the craft or the gift.</summary>
    NotEnoughFaces,

    /// <summary>The craft dice is crafted already.</summary>
    AlreadyCrafted,

    /// <summary>The next level costs more gold than the player has: the store's gold page is the way on.</summary>
    NotEnoughGold,

    /// <summary>Too few copies for the next level.</summary>
    NotEnoughCopies,

    /// <summary>The dice is at its highest level.</summary>
    TopLevel,

    /// <summary>Nothing was changed.</summary>
    NoChanges,

    /// <summary>The request names something that does not exist (a face, a slot, a craft, a friend).</summary>
    Invalid,
}

/// <summary>
/// The dice requests the dice screens send on the user route, each checked against the player's
/// state first, as the screens rely on: a request that cannot succeed is not sent, and the player is
/// shown why where the screens show it here. Each is sent once; the reply comes as its event.
/// </summary>
public sealed class DiceRequests(ServiceMap services)
{
    /// <summary>The game mode and room type slots of the dice settings, as their keys.</summary>
    public static readonly IReadOnlyList<string> SettingSlots = [.. Slots()];

    static IEnumerable<string> Slots()
    {
        foreach (var mode in new[] { GameMode.OneVsOne, GameMode.FourPlayer, GameMode.Private, GameMode.Teamup })
            foreach (var room in new[] { RoomType.Classic, RoomType.Quick })
                yield return UserData.DiceSettingKey(mode, room);
    }

    /// <summary>The value of an emptied slot.</summary>
    public const string EmptySlot = "0";

    UserData? User => services.Get<UserManager>()?.GetUser();

    void Float(string tag) => services.Get<ModalManager>()?.OpenFloatMessage(tag);

    /// <summary>The network check of the modal manager (the no-internet dialog when down), or the router link's state without one.</summary>
    bool Offline()
    {
        if (services.Get<ModalManager>() is { } modals) return modals.CanShowNetworkError(true);
        return services.Get<RouterLink>()?.IsConnected() != true;
    }

    DiceRequestResult Send<T>(T message) where T : AppMessage => Offline() ? DiceRequestResult.Offline : SendNow(message);

    /// <summary>Sends without a network check of its own: the caller has made it, or the request goes without one.</summary>
    DiceRequestResult SendNow<T>(T message) where T : AppMessage
    {
        message.RouterHeader = Routes.User;
        services.Get<RouterLink>()?.SendMessageToRouter(message);
        return DiceRequestResult.Sent;
    }

    /// <summary>"UD" from the dice info: makes a collection dice the active dice; "DICE_USED" when it is already.</summary>
    public DiceRequestResult Use(string diceId)
    {
        ArgumentNullException.ThrowIfNull(diceId);
        if (User is not { } user) return DiceRequestResult.NoUser;
        if (user.activeDice == diceId)
        {
            Float("DICE_USED");
            return DiceRequestResult.AlreadyActive;
        }
        return Send(new UseDiceMessage { PayloadURI = UseDiceMessage.UseCode, Payload = new UseDice { diceId = diceId } });
    }

    /// <summary>"UD" with "" from the collection screen's basic-dice button: back to the basic dice, unless it is in use.</summary>
    public DiceRequestResult UseBasicDice()
    {
        if (User is not { } user) return DiceRequestResult.NoUser;
        if (string.IsNullOrEmpty(user.activeDice)) return DiceRequestResult.AlreadyActive;
        return Send(new UseDiceMessage { PayloadURI = UseDiceMessage.UseCode, Payload = new UseDice { diceId = "" } });
    }

    /// <summary>"CDR": the reward of a dice whose six faces are held; "COLLECT_FACE" while one is missing.</summary>
    public DiceRequestResult Collect(string diceId)
    {
        ArgumentNullException.ThrowIfNull(diceId);
        if (User is not { } user) return DiceRequestResult.NoUser;
        long word = user.myDices.GetValueOrDefault(diceId);
        if (FaceCountWord.MinCount(word) < 1)
        {
            Float("COLLECT_FACE");
            return DiceRequestResult.NotComplete;
        }
        if (FaceCountWord.IsRewardCollected(word)) return DiceRequestResult.AlreadyCollected;
        return Send(new UseDiceMessage { PayloadURI = UseDiceMessage.CollectCode, Payload = new UseDice { diceId = diceId } });
    }

    /// <summary>
    /// "CRD": a craft dice from <paramref name="countRequired"/> spare copies of every face of its base
    /// dice, checked at the tap on the dice as they stand now: "FACE_NOT_ENOUGH" while the base dice is
    /// not held (before the network check) or a face has no more than the required count; with
    /// <paramref name="refuseCrafted"/>, "DICE_CRAFTED" when the craft dice is crafted already. The
    /// service decides the rest.
    /// </summary>
    public DiceRequestResult Craft(string baseDiceId, string craftDiceId, int countRequired, bool refuseCrafted = false)
    {
        ArgumentNullException.ThrowIfNull(baseDiceId);
        ArgumentNullException.ThrowIfNull(craftDiceId);
        if (User is not { } user || !user.myDices.TryGetValue(baseDiceId, out long word))
        {
            Float("FACE_NOT_ENOUGH");
            return DiceRequestResult.NotEnoughFaces;
        }
        if (Offline()) return DiceRequestResult.Offline;
        if (refuseCrafted && user.IsCraftDicePresent(craftDiceId))
        {
            Float("DICE_CRAFTED");
            return DiceRequestResult.AlreadyCrafted;
        }
        for (int face = 1; face <= FaceCountWord.Faces; face++)
            if (FaceCountWord.Count(word, face) < countRequired + 1)
            {
                Float("FACE_NOT_ENOUGH");
                return DiceRequestResult.NotEnoughFaces;
            }
        return SendNow(new CraftDiceMessage { PayloadURI = CraftDiceMessage.Code, Payload = new CraftDice { baseDice = baseDiceId, craftedDice = craftDiceId } });
    }

    /// <summary>
    /// "DU": an older dice one level up, once it has the copies the next level needs and the player
    /// the gold it costs; with too little gold the caller opens the store's gold page.
    /// </summary>
    public DiceRequestResult Upgrade(string diceId)
    {
        ArgumentNullException.ThrowIfNull(diceId);
        if (User is not { } user) return DiceRequestResult.NoUser;
        var dice = user.GetDiceDataById(diceId);
        int next = dice.level + 1;
        int cost = user.GetDiceLevelCost(next);
        if (cost < 0) return DiceRequestResult.TopLevel;
        if (dice.count < user.GetDiceCountForLevel(next)) return DiceRequestResult.NotEnoughCopies;
        if (user.gold < cost) return DiceRequestResult.NotEnoughGold;
        return Send(new DiceUpgradeMessage { PayloadURI = DiceUpgradeMessage.Code, Payload = new DiceUpgrade { diceId = diceId } });
    }

    /// <summary>
    /// "DS": the slots changed in the dice-per-mode window, a dice id or <see cref="EmptySlot"/> each;
    /// nothing when none changed. It goes without a network check: with the router link down it is dropped.
    /// </summary>
    public DiceRequestResult SaveDiceSettings(IReadOnlyDictionary<string, string> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (User is null) return DiceRequestResult.NoUser;
        if (changes.Count == 0) return DiceRequestResult.NoChanges;
        foreach (var (slot, diceId) in changes)
            if (!SettingSlots.Contains(slot) || string.IsNullOrEmpty(diceId)) return DiceRequestResult.Invalid;
        var settings = new Dictionary<string, string>(changes, StringComparer.Ordinal);
        return SendNow(new DiceSettingMessage { PayloadURI = DiceSettingMessage.Code, Payload = new DiceSetting { diceSettings = settings } });
    }

    /// <summary>"SD": one spare copy of a face (1 to 6, held at least twice) for a friend, by the friend's social-network id.</summary>
    public DiceRequestResult SendFace(string diceId, int face, string? friendId)
    {
        ArgumentNullException.ThrowIfNull(diceId);
        if (User is not { } user) return DiceRequestResult.NoUser;
        if (string.IsNullOrEmpty(friendId) || face is < 1 or > FaceCountWord.Faces) return DiceRequestResult.Invalid;
        if (FaceCountWord.Spare(user.myDices.GetValueOrDefault(diceId), face) < 1) return DiceRequestResult.NotEnoughFaces;
        return Send(new SendDiceMessage { PayloadURI = SendDiceMessage.Code, Payload = new SendDice { diceId = diceId, faceId = face, snuId = friendId } });
    }

    /// <summary>The collection model over the signed-in player's state, with the new markers of the settings store; null without a user.</summary>
    public DiceCollectionModel? Model()
    {
        if (User is not { } user) return null;
        var config = services.Configuration();
        var markers = services.Get<Core.AppPlayerPrefsStore>() is { } prefs ? new NewDiceMarkers(prefs) : null;
        return new DiceCollectionModel(user, config?.GetDiceCollectionConfig(), xp => config?.GetLevelForXp(xp) ?? 1,
            markers is null ? null : id => markers.Has(id, user.id));
    }
}
