using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules.Support;

/// <summary>
/// Seats and tokens as short text: "0:51,0,0,0 2:13,13" puts seat 0's token 0 on 51 and seat 2's tokens
/// 0 and 1 on 13. A token "20p2" leads a pair with token 1 ("20d", doubled without the link).
/// "k" after a seat's tokens gives it a kill: "0:51,0,0,0k".
/// </summary>
public static class BoardText
{
    public static void Apply(FakeMatch match, string text, PlayerType type = PlayerType.Self)
    {
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (seatText, tokensText) = (part[..part.IndexOf(':')], part[(part.IndexOf(':') + 1)..]);
            int seatIndex = int.Parse(seatText);
            bool killed = tokensText.EndsWith('k');
            if (killed)
                tokensText = tokensText[..^1];
            var info = SeatSnapshot.Fresh(seatIndex, "p" + seatIndex, "P" + seatIndex, "", type);
            string[] tokens = tokensText.Split(',', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < tokens.Length; i++)
            {
                string t = tokens[i];
                var token = info.tokens![i];
                if (t.EndsWith('d'))
                {
                    token.doubled = true;
                    t = t[..^1];
                }
                int p = t.IndexOf('p');
                if (p >= 0)
                {
                    token.doubled = true;
                    token.partnerId = int.Parse(t[(p + 1)..]);
                    t = t[..p];
                }
                token.position = int.Parse(t);
            }
            info.killCount = killed ? 1 : 0;
            info.goalCount = info.tokens!.Count(t => t.position == LudoEngine.GoalEnd);
            var seat = new LudoPlayerData();
            seat.Init(info, LudoEngine.GoalEnd);
            match.Seats[seatIndex] = seat;
        }
    }

    /// <summary>The seats in the same text form (kill marks left out).</summary>
    public static string Of(FakeMatch match) =>
        string.Join(" ", match.GetPlayers().Select(s => s.index + ":" + string.Join(",", s.AllTokens().Select(Token))));

    static string Token(TokenData t) =>
        t.position + (t.doubled ? t.partner != null ? "p" + (t.partner.index + 1) : "d" : "");
}
