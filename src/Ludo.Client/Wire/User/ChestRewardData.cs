namespace Ludo.Client.Wire.User;

/// <summary>One reward item of a chest or a tournament win.</summary>
public class ChestRewardData
{
    [WireKey("i")] public string? diceId;
    /// <summary>The kind of reward; 1 is gold coins.</summary>
    [WireKey("t")] public int type;
    [WireKey("c")] public int count;
    [WireKey("f")] public int faceId;
}
