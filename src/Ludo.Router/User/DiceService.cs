using Ludo.Client.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.TestRouter.User;

/// <summary>
/// The user service's dice collection on "us": the active dice ("UD"), the completion reward
/// ("CDR"), crafting ("CRD"), the older dice's upgrade ("DU") and settings ("DS") and faces given
/// to friends ("SD"); club donations are pushed ("CDMA") by <see cref="Donate"/>. It decides every outcome from the user's own state and the client's
/// built-in collection and dice tables, and refuses with the user's whole state. Loop thread only.
/// </summary>
public sealed class DiceService : IRouterService
{
    /// <summary>The code of every refusal: the client tells only zero from non-zero.</summary>
    public const int Refused = 1;

    /// <summary>The copies the next level takes, and its gold, for levels 1 to 5.</summary>
    public static readonly int[] LevelCopies = [1, 8, 16, 32, 64];
    public static readonly int[] LevelCost = [0, 5000, 10000, 50000, 250000];

    internal DiceService(LocalRouter router)
    {
        Router = router;
        Collection = WireCodec.Decode<DiceCollectionConfig>(ConfigCatalog.Resource("Config/diceCollectionConfig.json"))
            ?? throw new InvalidDataException("The dice collection set does not read.");
        var table = WireCodec.Decode<DiceConfig>(ConfigCatalog.Resource("Config/dice_config.json"))
            ?? throw new InvalidDataException("The dice table does not read.");
        OlderDice = [.. (table.dices ?? []).Select(d => d.id).OfType<string>()];
    }

    public LocalRouter Router { get; }

    /// <summary>The collection set the service decides by: the one the configuration sets send.</summary>
    public DiceCollectionConfig Collection { get; }

    /// <summary>The ids of the older level-based dice.</summary>
    public IReadOnlyList<string> OlderDice { get; }

    public void Register(RequestHandlers handlers)
    {
        handlers.Add(Routes.User, UseDiceMessage.UseCode, Use);
        handlers.Add(Routes.User, UseDiceMessage.CollectCode, Collect);
        handlers.Add(Routes.User, CraftDiceMessage.Code, Craft);
        handlers.Add(Routes.User, DiceUpgradeMessage.Code, Upgrade);
        handlers.Add(Routes.User, DiceSettingMessage.Code, Settings);
        handlers.Add(Routes.User, SendDiceMessage.Code, SendFace);
    }

    /// <summary>The login reply's dice: a copy of everything the service keeps of the user.</summary>
    public void FillLogin(UserState user, UserPayload payload)
    {
        payload.diceData = new Dictionary<string, long>(user.Dices, StringComparer.Ordinal);
        payload.craftDices = [.. user.CraftDices];
        payload.activeDice = user.ActiveDice;
        payload.dices = user.LevelDice.ToDictionary(d => d.Key, d => new DiceData { id = d.Value.id, count = d.Value.count, level = d.Value.level }, StringComparer.Ordinal);
        payload.diceSettings = new Dictionary<string, string>(user.DiceSettings, StringComparer.Ordinal);
    }

    static void Reply(RouterRequest request, AppMessage message, string code)
    {
        message.RouterHeader = Routes.User;
        message.PayloadURI = code;
        request.Reply(message);
    }

    static Dictionary<string, long> MapOf(UserState user) => new(user.Dices, StringComparer.Ordinal);

    void Use(RouterRequest request)
    {
        if (request.Decode<UseDiceMessage>() is not { } ask) return;
        var user = request.User;
        string id = ask.Payload?.diceId ?? "";
        bool usable = id.Length == 0 || user.CraftDices.Contains(id)
            || (Collection.basicDices?.ContainsKey(id) == true && user.Dices.TryGetValue(id, out long word) && FaceCountWord.MinCount(word) >= 1);
        if (!usable)
        {
            Router.NoteRefused($"{user.Id} may not use dice {id}");
            Reply(request, new ActiveDiceMessage { Payload = new ActiveDice { errorCode = Refused, diceData = MapOf(user) } }, ActiveDiceMessage.Code);
            return;
        }
        user.ActiveDice = id;
        Reply(request, new ActiveDiceMessage { Payload = new ActiveDice { errorCode = 0, diceId = id } }, ActiveDiceMessage.Code);
    }

    void Collect(RouterRequest request)
    {
        if (request.Decode<UseDiceMessage>() is not { } ask) return;
        var user = request.User;
        string id = ask.Payload?.diceId ?? "";
        if (Collection.basicDices?.GetValueOrDefault(id) is not { } dice || !user.Dices.TryGetValue(id, out long word)
            || !FaceCountWord.IsReadyToCollect(word))
        {
            Router.NoteRefused($"{user.Id} may not collect dice {id}");
            Reply(request, new CollectDiceRewardMessage { Payload = new CollectDiceReward { errorCode = Refused, diceId = id, diceData = MapOf(user) } }, CollectDiceRewardMessage.Code);
            return;
        }
        word |= 1L << FaceCountWord.CollectedBit;
        user.Dices[id] = word;
        user.Gems += dice.gems;
        Reply(request, new CollectDiceRewardMessage { Payload = new CollectDiceReward { errorCode = 0, diceId = id, gemsReward = dice.gems, diceValue = word } }, CollectDiceRewardMessage.Code);
    }

    void Craft(RouterRequest request)
    {
        if (request.Decode<CraftDiceMessage>() is not { } ask) return;
        var user = request.User;
        string baseId = ask.Payload?.baseDice ?? "", craftId = ask.Payload?.craftedDice ?? "";
        var craft = Collection.craftDices?.GetValueOrDefault(craftId);
        int? required = craft?.baseDice == baseId ? Collection.RequiredFaces(craftId) : null;
        if (craft is null || required is not { } spent || user.CraftDices.Contains(craftId)
            || !user.Dices.TryGetValue(baseId, out long word) || FaceCountWord.MinCount(word) <= spent)
        {
            Router.NoteRefused($"{user.Id} may not craft dice {craftId} from {baseId}");
            Reply(request, new CraftDiceRewardMessage
            {
                Payload = new CraftDiceReward { errorCode = Refused, diceData = MapOf(user), userCraftDices = [.. user.CraftDices] },
            }, CraftDiceRewardMessage.Code);
            return;
        }
        for (int face = 1; face <= FaceCountWord.Faces; face++)
            FaceCountWord.TryAdd(word, face, -spent, out word);
        user.Dices[baseId] = word;
        user.CraftDices.Add(craftId);
        user.Gems += craft.gems;
        Reply(request, new CraftDiceRewardMessage
        {
            Payload = new CraftDiceReward { errorCode = 0, gems = craft.gems, baseDice = baseId, baseDiceValue = word, craftDiceId = craftId, count = spent },
        }, CraftDiceRewardMessage.Code);
    }

    void Upgrade(RouterRequest request)
    {
        if (request.Decode<DiceUpgradeMessage>() is not { } ask) return;
        var user = request.User;
        string id = ask.Payload?.diceId ?? "";
        var held = user.LevelDice.GetValueOrDefault(id);
        int next = (held?.level ?? 0) + 1;
        if (held is null || next > LevelCopies.Length || held.count < LevelCopies[next - 1] || user.Gold < LevelCost[next - 1])
            Router.NoteRefused($"{user.Id} may not raise dice {id} to level {next}");
        else
        {
            user.Gold -= LevelCost[next - 1];
            held.count -= LevelCopies[next - 1];
            held.level = next;
        }
        // The answer carries no error code and no gold: the dice as it stands tells the outcome, and the
        // balance after the upgrade reaches the client with its next login reply.
        Reply(request, new DiceUpgradeAckMessage { Payload = new DiceUpgradeAck { diceId = id, count = held?.count ?? 0, level = held?.level ?? 0 } }, DiceUpgradeAckMessage.Code);
    }

    /// <summary>The slot keys: game modes 1 to 4 with room types 1 and 2.</summary>
    static readonly HashSet<string> Slots = ["1:1", "1:2", "2:1", "2:2", "3:1", "3:2", "4:1", "4:2"];

    void Settings(RouterRequest request)
    {
        if (request.Decode<DiceSettingMessage>() is not { } ask) return;
        var user = request.User;
        foreach (var (slot, id) in ask.Payload?.diceSettings ?? [])
        {
            if (Slots.Contains(slot) && (id == "0" || OlderDice.Contains(id)))
                user.DiceSettings[slot] = id;
            else
                Router.NoteRefused($"{user.Id} may not put dice {id} in slot {slot}");
        }
        Reply(request, new DiceSettingMessage { Payload = new DiceSetting { diceSettings = new(user.DiceSettings, StringComparer.Ordinal) } }, DiceSettingMessage.Code);
    }

    void SendFace(RouterRequest request)
    {
        if (request.Decode<SendDiceMessage>() is not { } ask) return;
        var user = request.User;
        string id = ask.Payload?.diceId ?? "", friendId = ask.Payload?.snuId ?? "";
        int face = ask.Payload?.faceId ?? 0;
        var friend = friendId.Length == 0 ? null : Router.Users.All.FirstOrDefault(u => u != user && u.Fbid == friendId);
        if (friend is null || !user.Dices.TryGetValue(id, out long word) || FaceCountWord.Spare(word, face) < 1)
        {
            Router.NoteRefused($"{user.Id} may not give face {face} of dice {id} to \"{friendId}\"");
            Reply(request, new SendDiceAckMessage { Payload = new SendDiceAck { errorCode = Refused, diceID = id } }, SendDiceAckMessage.Code);
            return;
        }
        FaceCountWord.TryAdd(word, face, -1, out word);
        user.Dices[id] = word;
        FaceCountWord.TryAdd(friend.Dices.GetValueOrDefault(id), face, 1, out long theirs);
        friend.Dices[id] = theirs;
        Reply(request, new SendDiceAckMessage { Payload = new SendDiceAck { errorCode = 0, diceID = id, diceValue = word } }, SendDiceAckMessage.Code);
    }

    /// <summary>
    /// A club mate's donation to a request of <paramref name="receiver"/>: a face of a dice, coins or
    /// gems move from the giver's state to the receiver's, and each is told by "CDMA", the receiver
    /// with the amount or face, the giver with its negative; the receiver's waits among the pending
    /// donations until the client clears them ("CPR"). False (nothing moved) when the giver
    /// cannot give it: a face held fewer than twice, or less gold or gems than the amount.
    /// </summary>
    public bool Donate(UserState giver, UserState receiver, RewardType type, int amount, string? diceId = null)
    {
        ArgumentNullException.ThrowIfNull(giver);
        ArgumentNullException.ThrowIfNull(receiver);
        switch (type)
        {
            case RewardType.ReqDice when diceId is not null && amount is >= 1 and <= FaceCountWord.Faces
                && FaceCountWord.Spare(giver.Dices.GetValueOrDefault(diceId), amount) >= 1:
                FaceCountWord.TryAdd(giver.Dices[diceId], amount, -1, out long given);
                giver.Dices[diceId] = given;
                FaceCountWord.TryAdd(receiver.Dices.GetValueOrDefault(diceId), amount, 1, out long taken);
                receiver.Dices[diceId] = taken;
                break;
            case RewardType.ReqCoins when amount >= 1 && giver.Gold >= amount:
                giver.Gold -= amount;
                receiver.Gold += amount;
                break;
            case RewardType.ReqGems when amount >= 1 && giver.Gems >= amount:
                giver.Gems -= amount;
                receiver.Gems += amount;
                break;
            default:
                Router.NoteRefused($"{giver.Id} may not donate {type} {amount} {diceId}");
                return false;
        }
        giver.ClubDonations++;
        var received = Donation(giver, type, amount, diceId);
        receiver.PendingDonations.Add(received.Payload!);
        Router.Send(receiver, received);
        Router.Send(giver, Donation(giver, type, -amount, diceId));
        return true;
    }

    static DonationsReceivedAck Donation(UserState giver, RewardType type, int amount, string? diceId) => new()
    {
        RouterHeader = Routes.User,
        PayloadURI = DonationsReceivedAck.Code,
        Payload = new DonationsReceived
        {
            type = (int)type,
            donorName = giver.Name,
            donorAvatarID = giver.AvatarId,
            userID = giver.Id,
            DiceId = type == RewardType.ReqDice ? diceId : null,
            FaceId = type == RewardType.ReqDice ? amount : 0,
            coins = type == RewardType.ReqCoins ? amount : 0,
            gems = type == RewardType.ReqGems ? amount : 0,
        },
    };
}
