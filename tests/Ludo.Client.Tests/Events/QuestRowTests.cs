/*
 * Drives one quest row through successive progress updates, with a headless host supplying the
 * frames. The scene builder hands the built object out to the test, so the row can be read only
 * after LoadScene has run it. UpdateQuest sets the text at once, whereas a bar that has to grow
 * moves during the frames that follow.
 */
using Ludo.Client.Events;
using Ludo.Platform;

namespace Ludo.Client.Tests.Events;

/// <summary>A quest row shown again after a match grows its bar from what it showed last time.</summary>
public sealed class QuestRowTests
{
    /// <summary>
    /// With the default requirement of 10, each unit of progress is a tenth of the bar, so progress
    /// 2 means 0.2 of the full width.
    /// </summary>
    static QuestScrollData Quest(int progress, int req = 10) => new() { id = "kill_10", name = "Hunter", req = req, progress = progress, chestReward = 1 };

    [Fact]
    public void New_progress_grows_the_bar_ten_units_a_frame_while_the_text_reads_the_new_count()
    {
        using var host = new HeadlessHost();
        SceneObject? built = null;
        host.Register("Quests", () => built = QuestScrollItem.Build("quest"));
        host.LoadScene("Quests");
        var row = built!.GetComponent<QuestScrollItem>()!;
        float full = row.fillerBase!.sizeDelta.X;

        row.UpdateQuest(Quest(2), "");
        Assert.Equal(full * 0.2f, row.filler!.sizeDelta.X, 3);
        // The bar starts from the 0.2 already shown: one frame adds GrowBy units, and the state
        // falls back to None once the width is 0.4.
        row.UpdateQuest(Quest(4), "");
        Assert.Equal(QuestItemState.Filling, row.questItemState);
        Assert.StartsWith("4/10", row.progressCount!.text, StringComparison.Ordinal);

        host.Step();
        Assert.Equal(full * 0.2f + QuestScrollItem.GrowBy, row.filler.sizeDelta.X, 3);
        host.RunUntil(() => row.questItemState == QuestItemState.None, 5);
        Assert.Equal(full * 0.4f, row.filler.sizeDelta.X, 3);
        Assert.False(row.collectBtn!.activeSelf);
        Assert.True(row.reward!.activeSelf);
    }

    [Fact]
    public void A_finished_quest_offers_the_collect_and_a_collected_one_only_waits()
    {
        using var host = new HeadlessHost();
        SceneObject? built = null;
        host.Register("Quests", () => built = QuestScrollItem.Build("quest"));
        host.LoadScene("Quests");
        var row = built!.GetComponent<QuestScrollItem>()!;

        row.UpdateQuest(Quest(10), "");
        Assert.True(row.collectBtn!.activeSelf);
        Assert.False(row.reward!.activeSelf);
        row.UpdateQuest(new QuestScrollData { collected = true }, "");
        Assert.True(row.waitMode!.activeSelf);
        Assert.False(row.activeMode!.activeSelf);
    }
}
