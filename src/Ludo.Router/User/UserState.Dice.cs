using Ludo.Client.Wire.User;

namespace Ludo.TestRouter;

/// <summary>The dice collection's part of a user's state; the face-count words are the economy's <see cref="Dices"/>, which chests fill too.</summary>
public sealed partial class UserState
{
    /// <summary>The craft dice the user owns, in the order they were crafted.</summary>
    public List<string> CraftDices { get; } = [];

    /// <summary>The collection dice in use; "" for the basic dice.</summary>
    public string ActiveDice { get; set; } = "";

    /// <summary>The older level-based dice the user holds.</summary>
    public Dictionary<string, DiceData> LevelDice { get; } = new(StringComparer.Ordinal);

    /// <summary>The older dice per game mode and room type ("1:2"), "0" for a slot emptied.</summary>
    public Dictionary<string, string> DiceSettings { get; } = new(StringComparer.Ordinal);

    /// <summary>Donations the user made to club mates' requests.</summary>
    public int ClubDonations { get; internal set; }
}
