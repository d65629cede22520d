/*
 * Drives a SimpleScrollView whose rows already stand in the scene and checks which entries they
 * hold as the content moves. Build sets the content field, fills it with named rows and spawns the
 * list, so it must run first. A test then calls SetData, moves the content with SetY and steps the
 * host, because the rows are refilled during a frame.
 */
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using static Ludo.Client.Tests.Core.Ui.Lists.ListScene;

namespace Ludo.Client.Tests.Core.Ui.Lists;

public sealed class SimpleScrollViewTests : IDisposable
{
    const float H = 4 * RowHeight;
    readonly HeadlessHost host = new();
    SceneObject content = null!;

    public SimpleScrollViewTests()
    {
        host.Register("HomeScene", () => new SceneObject("home"));
        host.LoadScene("HomeScene");
    }

    public void Dispose() => host.Dispose();

    /// <summary>A list with rows "item", "item (1)" ... "item (7)" placed in the scene.</summary>
    SimpleScrollView Build(int rows = 8)
    {
        var area = Area(H, out content);
        for (int i = 0; i < rows; i++)
        {
            var row = Row();
            row.name = i == 0 ? "item" : $"item ({i})";
            content.Add(row);
        }
        area.With<SimpleScrollView>(v => v.itemName = "item");
        return SceneObject.Spawn(area).GetComponent<SimpleScrollView>()!;
    }

    [Fact]
    public void Rows_are_measured_from_the_first_child_and_filled_in_order()
    {
        var view = Build();
        Assert.Equal((RowHeight, RowWidth), (view.itemHeight, view.itemWidth));

        view.SetData(Entries(50));
        Assert.Equal(Range(0, 7), Held(view.GetScrollItems()));
        Assert.Equal("item (3)", view.GetScrollItems()[3].name);
        Assert.Equal(50 * RowHeight, content.transform.rect.height);
        // Rows are placed by their centres: row 7 lies at -40 - 560 = -600.
        Assert.Equal(-RowHeight / 2 - 7 * RowHeight, view.GetScrollItems()[7].transform.localPosition.Y);

        // One row is kept above the window: 5 - 1 = 4 is the first entry and 4 + 7 = 11 the last.
        SetY(content, 5 * RowHeight);
        host.Step();
        Assert.Equal(Range(4, 11), Held(view.GetScrollItems()));

        // Here 46 - 1 = 45 is clamped to 50 - 8 = 42, so the rows end at the last entry.
        SetY(content, 46 * RowHeight);
        host.Step();
        Assert.Equal(Range(42, 49), Held(view.GetScrollItems()));
        foreach (var item in view.GetScrollItems())
            Assert.Equal(((TestRow)item).shown!.GetScrollPoint(), item.transform.localPosition);
    }

    [Fact]
    public void A_list_with_fewer_entries_than_rows_hides_the_spare_rows()
    {
        var view = Build();
        view.SetData(Entries(3));

        Assert.Equal(3, view.GetScrollItems().Count);
        // Three rows need 240, less than the viewport's 320, so the content takes the viewport
        // height.
        Assert.Equal(H, content.transform.rect.height);
        Assert.Equal(3, content.children.Count(c => c.activeSelf));
        Assert.Equal((0, 7), (view.firstDataIndex, view.lastDataIndex));

        SetY(content, 3 * RowHeight);
        host.Step();
        Assert.Equal(Range(0, 2), Held(view.GetScrollItems()));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, -1)]
    [InlineData(11, -1)]
    [InlineData(12, 1)]
    public void GetMyCardPos_judges_by_the_entries_the_rows_hold(int card, int expected)
    {
        var view = Build();
        view.SetData(Entries(50));
        // The rows now hold entries 4 to 11; lower cards give 0 and higher ones 1.
        SetY(content, 5 * RowHeight);
        host.Step();
        Assert.Equal(expected, view.GetMyCardPos(card));
    }
}
