using Ludo.Client.Core.Ui;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

/// <summary>A waiting mark given up after its bound, counted from its latest showing.</summary>
public sealed class ReplyBoundTests
{
    [Theory]
    // Shown once: gone once its bound is up, not before.
    [InlineData(new float[0], ReplyBound.Seconds - 0.5f, true)]
    [InlineData(new float[0], ReplyBound.Seconds + 0.5f, false)]
    // Hidden and shown again after 10 s: the first showing's bound no longer counts.
    [InlineData(new[] { 10f }, 10 + ReplyBound.Seconds - 0.5f, true)]
    [InlineData(new[] { 10f }, 10 + ReplyBound.Seconds + 0.5f, false)]
    public void A_mark_goes_its_bound_after_its_latest_showing(float[] shownAgainAt, float after, bool stillShown)
    {
        using var host = new HeadlessHost();
        var mark = SceneObject.Spawn(new SceneObject("spinner"));
        int gaveUp = 0;
        ReplyBound.On(mark, () =>
        {
            gaveUp++;
            mark.SetActive(false);
        });
        float at = 0;
        foreach (float again in shownAgainAt)
        {
            host.RunFor(again - at);
            mark.SetActive(false);
            host.Step();
            mark.SetActive(true);
            at = again;
        }
        host.RunFor(after - at);
        Assert.Equal(stillShown, mark.activeSelf);
        Assert.Equal(stillShown ? 0 : 1, gaveUp);
    }

    [Fact]
    public void A_mark_hidden_by_its_reply_is_never_given_up()
    {
        using var host = new HeadlessHost();
        var mark = SceneObject.Spawn(new SceneObject("spinner"));
        int gaveUp = 0;
        ReplyBound.On(mark, () => gaveUp++);
        host.RunFor(3);
        mark.SetActive(false);
        host.RunFor(ReplyBound.Seconds * 2);
        Assert.Equal(0, gaveUp);
    }
}
