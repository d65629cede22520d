using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Dice;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Ui;
using Ludo.TestRouter;

namespace Ludo.Bench;

/// <summary>
/// What grows with the data, at 50, 500 and 5000 of it, each size beside the smallest (a cost that
/// grows linearly is ten times the one before): <c>dotnet run -c Release --project bench/Ludo.Bench -- growth-figures</c>.
/// <list type="bullet">
/// <item>A page of older club chat requests read by the chat channel (expiry, keys and checks of each line).</item>
/// <item>The dice collection with that many basic dice, headless, signed in at the local test router:
/// the scene objects of the open screen, the frame while its grid scrolls, and the graphics a frame
/// draws.</item>
/// </list>
/// </summary>
public static class GrowthFigures
{
    public const string Command = "growth-figures";

    static readonly int[] Sizes = [50, 500, 5000];

    public static int Run()
    {
        Chat();
        Dice();
        return 0;
    }

    static void Chat()
    {
        var ic = CultureInfo.InvariantCulture;
        var ms = new List<double>();
        foreach (var n in Sizes)
        {
            var best = double.MaxValue;
            for (int run = 0; run < 5; run++)
            {
                var chat = new ChatManager(new Ludo.Client.Social.SocialLinks(new ServiceMap()), () => null);
                chat.OnPage(new FetchChatsAck { list = Requests(50, "first"), type = ChatType.CLUB });
                var page = new FetchChatsAck { list = Requests(n, "older"), type = ChatType.CLUB };
                var clock = Stopwatch.StartNew();
                chat.OnPage(page);
                best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
            }
            ms.Add(best);
        }
        Console.WriteLine(string.Create(ic,
            $"  chat, a page of older requests: {Line(ms, "0.000", "ms")} | linear: each size ten times the one before"));
    }

    static List<ClubChatMessage> Requests(int n, string prefix) =>
        [.. Enumerable.Range(0, n).Select(i => new ClubChatMessage
        {
            type = i % 2 == 0 ? ChatMessageType.RequestCoin : ChatMessageType.RequestDice,
            gameCode = prefix + i.ToString(CultureInfo.InvariantCulture),
            name = "member",
            maxAmt = 5,
            diceID = "101",
            faceID = 3,
            expiry = "600",
        })];

    static void Dice()
    {
        var data = Directory.CreateTempSubdirectory("ludo-bench-growth-");
        using var router = new LocalRouter(new RouterOptions { Seed = 3, Pace = 0.002, HeartbeatInterval = 0.5, KeepLog = false });
        try
        {
            using var host = OnlineFigures.GuestInLobby(router, data.FullName);
            host.RunFor(2, 0.05f);
            var objects = new List<double>();
            var frames = new List<double>();
            var draws = new List<double>();
            foreach (var n in Sizes)
            {
                var ids = Enumerable.Range(0, n).Select(i => (100_000 + i).ToString(CultureInfo.InvariantCulture));
                ClientRoot.Get<ConfigManager>()!.UpdateDiceCollectionConfig(new DiceCollectionConfig
                {
                    basicDices = ids.ToDictionary(id => id, id => new NewDice { diceName = "dice " + id }),
                    craftDices = [],
                });
                ModalManager.Instance!.OpenDiceCollectionLayer();
                // The cards fill one per frame.
                host.RunFrames(Math.Min(n, 400) + 30, 0.05f);
                var layer = SceneObject.Find(ModalManager.ModalLayerPath + "/" + DiceCollectionLayer.TemplateName + "(Clone)")!;
                var page = layer.GetComponent<DiceCollectionLayer>()!.cachedPages[NewDiceInfoType.Basic];
                objects.Add(Count(layer));
                var holder = page.diceCardHolder!.transform;
                var span = Math.Max(1, holder.sizeDelta.Y - 823);
                var times = new List<double>();
                var painter = new CountingPainter();
                var ui = UiSystem.For(host.Engine);
                for (int f = 0; f < 120; f++)
                {
                    // Down the grid at a fling's pace (a third of a row a frame) as far as it goes: the same work at every size.
                    holder.anchoredPosition = new Vector2(holder.anchoredPosition.X, Math.Min(span, f * 75f));
                    var clock = Stopwatch.StartNew();
                    host.Step(1f / 60);
                    painter.Draws = 0;
                    ui.Draw(painter);
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                frames.Add(times[times.Count / 2]);
                draws.Add(painter.Draws);
                layer.GetComponent<DiceCollectionLayer>()!.OnClickCloseBtn();
                host.RunFrames(30, 0.05f);
            }
            var ic = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ic, $"  dice collection, scene objects of the open screen: {Line(objects, "0", "")} | the other lists: a row view per row in view, whatever the size"));
            Console.WriteLine(string.Create(ic, $"  dice collection, frame while the grid scrolls (update and draw, headless, median): {Line(frames, "0.000", "ms")} | flat"));
            Console.WriteLine(string.Create(ic, $"  dice collection, graphics drawn per frame: {Line(draws, "0", "")} | those in view: flat"));
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    static string Line(List<double> values, string format, string unit) =>
        string.Join(", ", values.Select((v, i) => string.Create(CultureInfo.InvariantCulture,
            $"{Sizes[i]}: {v.ToString(format, CultureInfo.InvariantCulture)}{(unit.Length > 0 ? " " + unit : "")}{(i > 0 && values[0] > 0 ? $" ({v / values[0]:0.0}x)" : "")}")));

    static int Count(SceneObject root) => 1 + root.children.Sum(Count);

    /// <summary>Counts the draws a frame makes.</summary>
    sealed class CountingPainter : IUiPainter
    {
        public int Draws;

        public void PushClip(Rect screenRect) { }

        public void PopClip() { }

        public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material) => Draws++;

        public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color color) => Draws++;
    }
}
