namespace Ludo.Client.Match.Offline;

/// <summary>The ranking of a finished game on one device, as the result modal shows it.</summary>
public class OfflineGameEnd
{
    public int playerCount;
    /// <summary>Rank 1 to 4 by seat; any other value: no rank.</summary>
    public int[] ranks = [];
    /// <summary>Names by seat.</summary>
    public string[] playerNames = [];
    public bool teamup;
    public string heading = "";
}
