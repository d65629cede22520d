using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match;

public partial class GameManager
{
    /// <summary>The room and seat of a tournament player index; any other index gives room 0, seat 0.</summary>
    public static (int Room, int Seat) GetRoomAndPlayerIndex(int index) => TournamentIndex.ToRoomAndSeat(index);

    /// <summary>
    /// The tournament player index of a seat: qualifier rooms give 2 × room for seat 0 and 2 × room + 1
    /// for any other seat; the final gives 8 + seat for seats 1 to 3 and 8 otherwise; other rooms −1.
    /// </summary>
    public static int GetIndex(int roomIndex, int playerIndex) => roomIndex switch
    {
        >= 0 and < TournamentIndex.FinalsRoom => 2 * roomIndex + (playerIndex == 0 ? 0 : 1),
        TournamentIndex.FinalsRoom => playerIndex is >= 1 and <= 3 ? 8 + playerIndex : 8,
        _ => -1,
    };
}
