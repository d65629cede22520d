using Ludo.Client.Account;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Dice;

/// <summary>What a dice card shows: the first three states for the basic and request pages' cards, the last three for the craft page's.</summary>
public enum NewDiceCardState
{
    /// <summary>Not started, and the player's level is below the dice's unlock level.</summary>
    Locked,

    /// <summary>Not started.</summary>
    NotFound,

    /// <summary>Started, but every face count is 0.</summary>
    Empty,

    /// <summary>One to five faces held.</summary>
    InProgress,

    /// <summary>All six faces held, the reward still to collect.</summary>
    Ready,

    /// <summary>All six faces held and the reward collected.</summary>
    Collected,

    /// <summary>A craft dice the player owns.</summary>
    Crafted,

    /// <summary>A craft dice whose base dice has enough spare faces.</summary>
    ReadyToCraft,

    /// <summary>A craft dice neither owned nor ready.</summary>
    NotCrafted,
}

/// <summary>One card of a collection page: the dice and the value its page sorts it by (a face-count word, or 1 for a crafted dice).</summary>
public readonly record struct DicePageEntry(string DiceId, long Value);

/// <summary>
/// The rules the collection screens read off the user state and the collection set: card states,
/// the ready dice, the crafting condition, and each page's cards in their order. It keeps no state
/// of its own; only the user state's replies change what it reads.
/// </summary>
public sealed class DiceCollectionModel
{
    readonly UserData _user;
    readonly DiceCollectionConfig _config;
    readonly Func<long, int> _levelForXp;
    readonly Func<string, bool> _isNew;

    /// <param name="user">The signed-in player's state.</param>
    /// <param name="config">The collection set; none: an empty collection.</param>
    /// <param name="levelForXp">The level an experience total reaches.</param>
    /// <param name="isNew">Whether a craft dice carries the new marker; none: no dice does.</param>
    public DiceCollectionModel(UserData user, DiceCollectionConfig? config, Func<long, int> levelForXp, Func<string, bool>? isNew = null)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(levelForXp);
        _user = user;
        _config = config ?? new DiceCollectionConfig();
        _levelForXp = levelForXp;
        _isNew = isNew ?? (_ => false);
    }

    public DiceCollectionConfig Config => _config;

    public int PlayerLevel => _levelForXp(_user.xp);

    /// <summary>The level at which a basic dice unlocks.</summary>
    public int UnlockLevel(string diceId) => _levelForXp(_config.GetDiceCollectionInfo(diceId).xp);

    public bool IsNew(string craftDiceId) => _isNew(craftDiceId);

    /// <summary>The card of a basic dice on the basic or request page.</summary>
    public NewDiceCardState BasicState(string diceId)
    {
        if (!_user.myDices.TryGetValue(diceId, out long word))
            return PlayerLevel < UnlockLevel(diceId) ? NewDiceCardState.Locked : NewDiceCardState.NotFound;
        int owned = FaceCountWord.OwnedFaces(word);
        if (owned == 0) return NewDiceCardState.Empty;
        if (owned < FaceCountWord.Faces) return NewDiceCardState.InProgress;
        return FaceCountWord.IsRewardCollected(word) ? NewDiceCardState.Collected : NewDiceCardState.Ready;
    }

    /// <summary>The card of a craft dice on the craft page.</summary>
    public NewDiceCardState CraftState(string diceId)
    {
        if (_user.craftDices.Contains(diceId)) return NewDiceCardState.Crafted;
        return _user.readyCraftDices.Contains(diceId) ? NewDiceCardState.ReadyToCraft : NewDiceCardState.NotCrafted;
    }

    /// <summary>The spare copies of every face of its base dice that a craft dice costs; 0 when no option names it.</summary>
    public int RequiredCount(string craftDiceId) => _config.RequiredFaces(craftDiceId) ?? 0;

    /// <summary>The craft may be asked for: not crafted yet, the base dice held, and more than the required count of each of its faces.</summary>
    public bool CanCraft(string craftDiceId) => _config.IsReadyToCraft(craftDiceId, _user.myDices, _user.craftDices);

    /// <summary>The smallest face count of a craft dice's base dice; 0 when the base dice is not held.</summary>
    int BaseMinCount(string craftDiceId) =>
        _config.GetDiceCollectionInfo(craftDiceId).baseDice is { } baseDice && _user.myDices.TryGetValue(baseDice, out long word)
            ? FaceCountWord.MinCount(word)
            : 0;

    /// <summary>
    /// A page's cards in their order. Basic and request pages: the dice held, then the rest of the
    /// set's basic dice (on the request page only those the player's level unlocks). Craft page: the
    /// dice crafted, then the rest of the set's craft dice. Dice the set does not name are left out,
    /// for a card cannot show them; any other page has no cards.
    /// </summary>
    public List<DicePageEntry> PageList(NewDiceInfoType page)
    {
        var list = new List<DicePageEntry>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var basic = _config.basicDices ?? [];
        var craft = _config.craftDices ?? [];
        switch (page)
        {
            case NewDiceInfoType.Basic:
            case NewDiceInfoType.Request:
                foreach (var (id, word) in _user.myDices)
                    if (basic.ContainsKey(id) && listed.Add(id)) list.Add(new DicePageEntry(id, word));
                foreach (var id in basic.Keys)
                    if (!listed.Contains(id) && (page == NewDiceInfoType.Basic || PlayerLevel >= UnlockLevel(id)) && listed.Add(id))
                        list.Add(new DicePageEntry(id, 0));
                list.Sort(CompareBasic);
                break;
            case NewDiceInfoType.Craft:
                foreach (var id in _user.craftDices)
                    if (id is not null && craft.ContainsKey(id) && listed.Add(id)) list.Add(new DicePageEntry(id, 1));
                foreach (var id in craft.Keys)
                    if (listed.Add(id)) list.Add(new DicePageEntry(id, 0));
                list.Sort(CompareCraft);
                break;
        }
        return list;
    }

    /// <summary>
    /// The basic page's order: dice held before the rest; among them the ready ones, then the
    /// collected ones, then by the smallest face count and the faces held, more first; the rest by
    /// their unlock experience, lower first.
    /// </summary>
    public int CompareBasic(DicePageEntry x, DicePageEntry y)
    {
        if (x.Value != 0 && y.Value != 0)
        {
            int ready = First(_user.readyBasicDices.Contains(x.DiceId), _user.readyBasicDices.Contains(y.DiceId));
            if (ready != 0 || _user.readyBasicDices.Contains(x.DiceId)) return ready;
            bool xCollected = FaceCountWord.IsRewardCollected(x.Value), yCollected = FaceCountWord.IsRewardCollected(y.Value);
            if (xCollected || yCollected) return First(xCollected, yCollected);
            int byMin = FaceCountWord.MinCount(y.Value).CompareTo(FaceCountWord.MinCount(x.Value));
            return byMin != 0 ? byMin : FaceCountWord.OwnedFaces(y.Value).CompareTo(FaceCountWord.OwnedFaces(x.Value));
        }
        if (x.Value != 0 || y.Value != 0) return x.Value != 0 ? -1 : 1;
        return _config.GetDiceCollectionInfo(x.DiceId).xp.CompareTo(_config.GetDiceCollectionInfo(y.DiceId).xp);
    }

    /// <summary>
    /// The craft page's order: ready to craft (the costlier first), then the new ones, then the crafted
    /// ones (the costlier first), then the rest by the smallest face count of their base dice, more first.
    /// </summary>
    public int CompareCraft(DicePageEntry x, DicePageEntry y)
    {
        bool xReady = _user.readyCraftDices.Contains(x.DiceId), yReady = _user.readyCraftDices.Contains(y.DiceId);
        if (xReady || yReady)
            return xReady && yReady ? RequiredCount(y.DiceId).CompareTo(RequiredCount(x.DiceId)) : First(xReady, yReady);
        bool xNew = _isNew(x.DiceId), yNew = _isNew(y.DiceId);
        if (xNew || yNew) return First(xNew, yNew);
        bool xCrafted = x.Value == 1, yCrafted = y.Value == 1;
        if (xCrafted || yCrafted)
            return xCrafted && yCrafted ? RequiredCount(y.DiceId).CompareTo(RequiredCount(x.DiceId)) : First(xCrafted, yCrafted);
        return BaseMinCount(y.DiceId).CompareTo(BaseMinCount(x.DiceId));
    }

    /// <summary>-1 when only x holds, 1 when only y does, 0 when both or neither do.</summary>
    static int First(bool x, bool y) => x == y ? 0 : x ? -1 : 1;
}
