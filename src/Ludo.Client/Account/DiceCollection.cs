using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>
/// The packed word of a collection dice: six 10-bit face counters, face f in bits 60 − 10·f to
/// 69 − 10·f (face 1 highest, face 6 in bits 0-9), and bit 60 set once the collection reward was taken.
/// </summary>
public static class FaceCountWord
{
    public const int Faces = 6;
    public const int MaxCount = 1023;
    public const int CollectedBit = 60;

    /// <summary>The copies held of face 1 to 6; 0 for a face outside that range.</summary>
    public static int Count(long word, int face) =>
        face is < 1 or > Faces ? 0 : (int)((word >> (60 - 10 * face)) & MaxCount);

    /// <summary>The smallest of the six face counters.</summary>
    public static int MinCount(long word)
    {
        int min = MaxCount;
        for (int face = 1; face <= Faces; face++) min = Math.Min(min, Count(word, face));
        return min;
    }

    /// <summary>
    /// The word with <paramref name="count"/> copies added to one face (a negative count takes copies
    /// away). The counter stays within 0 to <see cref="MaxCount"/>; the other faces and the flag keep
    /// their bits. False, with the word unchanged, for a face outside 1 to 6.
    /// </summary>
    public static bool TryAdd(long word, int face, int count, out long result)
    {
        result = word;
        if (face is < 1 or > Faces) return false;
        int shift = 60 - 10 * face;
        long counter = Math.Clamp(Count(word, face) + (long)count, 0, MaxCount);
        result = (word & ~((long)MaxCount << shift)) | (counter << shift);
        return true;
    }

    public static bool IsRewardCollected(long word) => ((word >> CollectedBit) & 1) != 0;

    /// <summary>How many of the six faces are held at least once.</summary>
    public static int OwnedFaces(long word)
    {
        int owned = 0;
        for (int face = 1; face <= Faces; face++)
            if (Count(word, face) > 0) owned++;
        return owned;
    }

    /// <summary>The copies of a face beyond the first: what can be given away or spent on a craft.</summary>
    public static int Spare(long word, int face) => Math.Max(0, Count(word, face) - 1);

    /// <summary>A word as the user service sends it: not negative, and nothing above the reward-collected flag.</summary>
    public static bool IsValid(long word) => word >= 0 && word >> (CollectedBit + 1) == 0;

    /// <summary>The word of six face counts (faces 1 to 6, each kept within 0 to 1023) and the flag.</summary>
    public static long Of(int face1, int face2, int face3, int face4, int face5, int face6, bool collected = false)
    {
        long word = collected ? 1L << CollectedBit : 0;
        int[] counts = [face1, face2, face3, face4, face5, face6];
        for (int face = 1; face <= Faces; face++)
            TryAdd(word, face, counts[face - 1], out word);
        return word;
    }

    /// <summary>Every face is held at least once and the reward is not yet taken.</summary>
    public static bool IsReadyToCollect(long word) => MinCount(word) > 0 && !IsRewardCollected(word);
}

/// <summary>Lookups over the dice collection set.</summary>
public static class DiceCollection
{
    /// <summary>The basic dice of this id (exact), else the craft dice, else a new empty dice (no name, 0 gems, XP 0).</summary>
    public static NewDice GetDiceCollectionInfo(this DiceCollectionConfig? config, string? id)
    {
        if (id is null || config is null) return new NewDice();
        if (config.basicDices?.GetValueOrDefault(id) is { } basic) return basic;
        return config.craftDices?.GetValueOrDefault(id) ?? new NewDice();
    }

    public static bool IsPremium(this DiceCollectionConfig? config, string? id) =>
        id is not null && config?.premiumDices?.Contains(id) == true;

    /// <summary>
    /// The faces of each kind that crafting a dice takes: the count of its base dice's craft option for
    /// it; null when the set has no such option (the dice can never be crafted).
    /// </summary>
    public static int? RequiredFaces(this DiceCollectionConfig? config, string craftDiceId)
    {
        if (config?.craftDices?.GetValueOrDefault(craftDiceId)?.baseDice is not { } baseDice) return null;
        foreach (var option in config.craft?.GetValueOrDefault(baseDice) ?? [])
            if (option.craftDiceId == craftDiceId) return option.count;
        return null;
    }

    /// <summary>
    /// A craft dice is ready when the player has not crafted it yet, owns its base dice and holds more
    /// than the required count of every face of it.
    /// </summary>
    public static bool IsReadyToCraft(this DiceCollectionConfig? config, string craftDiceId,
        IReadOnlyDictionary<string, long>? myDices, ICollection<string>? craftDices)
    {
        if (craftDices?.Contains(craftDiceId) == true) return false;
        if (config.RequiredFaces(craftDiceId) is not { } required) return false;
        string baseDice = config!.craftDices![craftDiceId].baseDice!;
        return myDices is not null && myDices.TryGetValue(baseDice, out long word) && required < FaceCountWord.MinCount(word);
    }

    /// <summary>The craft dice ready to craft, in the set's order; none when the player holds no dice.</summary>
    public static List<string> GetReadyCraftDices(this DiceCollectionConfig? config,
        IReadOnlyDictionary<string, long>? myDices, ICollection<string>? craftDices)
    {
        var ready = new List<string>();
        if (myDices is not { Count: > 0 }) return ready;
        foreach (var id in config?.craftDices?.Keys ?? Enumerable.Empty<string>())
            if (config.IsReadyToCraft(id, myDices, craftDices))
                ready.Add(id);
        return ready;
    }
}
