using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>The Ludo board.</summary>
public class LudoBoard : GameBoard
{
    protected override bool IsLudo => true;

    /// <summary>Redraws the turn of a seat taken up in the middle: the timer, and the dice already used greyed.</summary>
    public override void ReStartTurn(int index)
    {
        var data = Data;
        var player = data?.GetPlayer(index);
        if (data == null || player == null)
            return;
        var panel = Panel(index);
        panel?.StartTurn(data.timeLeft, data.turnTime, player.EnableRoll());
        GreyUsedDice(panel, player.GetRolledDices(), player.GetLastRolls());
    }

    /// <summary>Greys the values of the last throw that are no longer among the rolled values.</summary>
    internal static void GreyUsedDice(ISeatPanel? panel, IReadOnlyList<int> rolled, IReadOnlyList<int> last)
    {
        foreach (int value in UsedDice(rolled, last))
            panel?.GrayOutDice(value);
    }

    /// <summary>The dice to grey when a turn is taken up: values of the last throw spent, and the spent half of a double.</summary>
    public static List<int> UsedDice(IReadOnlyList<int> rolled, IReadOnlyList<int> last)
    {
        var result = new List<int>();
        if (last.Count == 0 || rolled.Count == 0)
            return result;
        foreach (int v in last)
            if (!rolled.Contains(v))
                result.Add(v);
        if (rolled.Count == 1 && last.Count == 2 && last[0] == last[1])
            result.Add(last[0]);
        return result;
    }
}

/// <summary>The board of Kavari.</summary>
public class KavariBoard : GameBoard
{
    protected override bool IsLudo => false;

    /// <summary>The track length the squares are laid out for; 0 before the first lay-out.</summary>
    public int laidOutTotal;

    /// <summary>Lays the squares out for the rules of the match (40 squares, or 80 in the long room) before the maps are built.</summary>
    public override void ResetBoard()
    {
        var room = Room;
        int total = Rules.KavariEngine.TotalSquare[room];
        if (cells != null && homes != null && noEntries != null && laidOutTotal != total)
        {
            int lanes = Rules.KavariEngine.LastSquareToGoal[room] - 1;
            KavariBoardLayout.Populate(this, total, Rules.KavariEngine.FirstSquare[room], Rules.KavariEngine.GoalSquare[room], lanes,
                Rules.KavariEngine.GoalEnd[room], Rules.KavariEngine.SafePositions[room]);
        }
        base.ResetBoard();
    }

    Wire.Match.RoomType Room =>
        (Config?.roomType ?? Engine?.roomType) == Wire.Match.RoomType.KavariLong ? Wire.Match.RoomType.KavariLong : Wire.Match.RoomType.Classic;

    public override void Initialize()
    {
        if (laidOutTotal != Rules.KavariEngine.TotalSquare[Room])
            ResetBoard();
        base.Initialize();
    }

    public override void ReStartTurn(int index)
    {
        var data = Data;
        var player = data?.GetPlayer(index);
        if (data == null || player == null)
            return;
        var panel = Panel(index);
        panel?.StartTurn(data.timeLeft, data.turnTime, player.EnableRoll() && player.GetRolledDices().Count == 0);
        LudoBoard.GreyUsedDice(panel, player.GetRolledDices(), player.GetLastRolls());
    }
}

/// <summary>A home of the board: it takes the colour of the seat drawn there.</summary>
public abstract class HomeSpace : Component
{
    public abstract void SetHomeColor(Color color);
}

/// <summary>The homes of both boards: the body and its small circles take the seat colour.</summary>
public class KavariHomeSpace : HomeSpace
{
    public Image? mainColor;
    public SceneObject? smallCircles;

    public override void SetHomeColor(Color color)
    {
        if (mainColor != null)
            mainColor.color = color;
        if (smallCircles == null)
            return;
        foreach (var child in smallCircles.children)
            if (child.GetComponent<Image>() is { } img)
                img.color = color;
    }
}
