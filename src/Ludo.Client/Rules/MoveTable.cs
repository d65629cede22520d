using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// The moves of one token: thrown value → square where the token would end, one entry per distinct
/// value, in the order the values were thrown.
/// </summary>
public sealed class MoveTable : OrderedDictionary<int, int>
{
    public MoveTable() { }

    public MoveTable(IEnumerable<KeyValuePair<int, int>> entries)
    {
        foreach (var (value, end) in entries)
            this[value] = end;
    }
}

/// <summary>Token index → its move table, listing only tokens with at least one move, in token order.</summary>
public sealed class ActiveTokens : OrderedDictionary<int, MoveTable>
{
}
