namespace Ludo.Client.Wire.Match;

/// <summary>
/// The tournament index that a seat record carries in a tournament room: rooms 0 to 3 are the
/// two-seat qualifier rooms on seats 0 and 2, room 4 the four-seat finals room.
/// </summary>
public static class TournamentIndex
{
    public const int Count = 12;
    public const int FinalsRoom = 4;

    /// <summary>The room and seat of a tournament index; any value outside 0 to 11 gives room 0, seat 0.</summary>
    public static (int Room, int Seat) ToRoomAndSeat(int index) => index switch
    {
        >= 0 and < 8 => (index / 2, index % 2 * 2),
        >= 8 and < Count => (FinalsRoom, index - 8),
        _ => (0, 0),
    };

    /// <summary>The tournament index of a room and seat; -1 when the room has no such seat.</summary>
    public static int FromRoomAndSeat(int room, int seat) => room switch
    {
        >= 0 and < FinalsRoom when seat is 0 or 2 => room * 2 + seat / 2,
        FinalsRoom when seat is >= 0 and < 4 => 8 + seat,
        _ => -1,
    };
}
