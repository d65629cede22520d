namespace Ludo.Client.Wire.User;

/// <summary>One reward the server grants: of a chest, an advertisement, a vault, a quest or a tournament win.</summary>
public class ChestRewardData
{
    [WireKey("i")] public string? diceId;
    /// <summary>The kind of reward, a <see cref="GameCurrencyType"/> value.</summary>
    [WireKey("t")] public int type;
    [WireKey("c")] public int count;
    /// <summary>A dice reward's face, 1 to 6.</summary>
    [WireKey("f")] public int faceId;
}
