/*
 * Steps the looping UI effects (RingExpand, Spinner, ShakeObject, SpriteFrameAnim) through game
 * time on a HeadlessHost and checks what they leave on the transform or image. Nothing moves
 * between calls to Step or RunFor, so each test samples the state after known amounts of time. The
 * flip-book tests share two helpers: Book spawns a configured animation, and Watch records the
 * sequence of sprites it shows.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Animations;

public sealed class LoopingAnimationTests : IDisposable
{
    const float Frame = 0.05f;
    readonly HeadlessHost host = new(new Vector2(700, 1280));

    public void Dispose() => host.Dispose();

    static Sprite Pic(string name) => Sprite.FromPixels(name, 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void RingExpand_grows_to_its_maximum_fading_out_at_the_end_and_restarts_small_and_opaque()
    {
        var ring = SceneObject.Spawn(new SceneObject("ring") { new Image(Color.white) }.With<RingExpand>()).GetComponent<RingExpand>()!;
        var image = ring.GetComponent<Image>()!;
        var samples = new List<(float Scale, float Alpha)>();
        for (int i = 0; i < 40; i++)
        {
            host.Step(Frame);
            samples.Add((ring.transform.localScale.X, image.color.a));
        }

        Assert.All(samples, s => Assert.InRange(s.Scale, 0.2f, 3f));
        // Finds the first sample smaller than the one before it, which marks a new pass.
        // FirstOrDefault gives 0 when there is none, and as the search starts at 1, 0 can only
        // mean that no restart was seen.
        int restart = Enumerable.Range(1, samples.Count - 1).FirstOrDefault(i => samples[i].Scale < samples[i - 1].Scale);
        Assert.True(restart > 0, "the ring never restarted");
        Assert.Equal(1, samples[restart].Alpha, 3);
        // Near the top of each pass the ring has faded out.
        Assert.Equal(0, samples[restart - 1].Alpha, 2);
        Assert.False(ring.activeCrossFade);
        Assert.Equal(1f, ring.transform.localScale.Z);
    }

    [Fact]
    public void RingExpand_TogglePlay_restarts_from_the_smallest_size_or_hides()
    {
        var ring = SceneObject.Spawn(new SceneObject("ring") { new Image(Color.white) }.With<RingExpand>()).GetComponent<RingExpand>()!;
        // Lets the ring grow first, so that the 0.2 scale checked at the end proves a reset.
        host.RunFor(0.5f);

        ring.TogglePlay(false);
        Assert.False(ring.gameObject.activeSelf);
        ring.TogglePlay(true);
        Assert.True(ring.gameObject.activeSelf);
        Assert.Equal(new Vector3(0.2f, 0.2f, 1), ring.transform.localScale);
    }

    [Fact]
    public void Spinner_turns_clockwise_at_its_speed_only_while_active()
    {
        var spinner = SceneObject.Spawn(new SceneObject("busy").With<Spinner>()).GetComponent<Spinner>()!;
        host.RunFor(1.5f, 0.1f);
        // The turn is 60 degrees a second, negative for clockwise: 1.5 s × 60 = 90.
        Assert.Equal(-90, spinner.transform.localEulerAngles.Z, 1);

        spinner.gameObject.SetActive(false);
        // Even an explicit Spin call must not start the turning while the object is inactive.
        spinner.Spin();
        host.RunFor(1);
        Assert.Equal(-90, spinner.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void ShakeObject_jitters_within_its_power_around_where_it_started_and_keeps_z()
    {
        var obj = SceneObject.Spawn(new SceneObject("coin").With<ShakeObject>(s => s.power = 5));
        // The position is set before the first step, and the shake takes it as its centre.
        obj.transform.localPosition = new Vector3(100, 50, 3);
        host.Step();
        var positions = new List<Vector3>();
        for (int i = 0; i < 50; i++)
        {
            host.Step(Frame);
            positions.Add(obj.transform.localPosition);
        }

        Assert.All(positions, p => Assert.InRange(Vector2.Distance(new(p.X, p.Y), new(100, 50)), 0, 5.0001f));
        Assert.All(positions, p => Assert.Equal(3, p.Z));
        // Random offsets may repeat now and then, so a few equal positions out of 50 are
        // tolerated, but an object that stands still is not.
        Assert.True(positions.Distinct().Count() > 40);
    }

    /// <summary>
    /// Three frames over 0.3 s give 0.1 s a frame, which is two test steps of 0.05 s.
    /// </summary>
    SpriteFrameAnim Book(bool loop, params Sprite[] frames) =>
        SceneObject.Spawn(new SceneObject("book") { new Image() }.With<SpriteFrameAnim>(a =>
        {
            a.spriteFrames = [.. frames];
            a.duration = 0.3f;
            a.isLooping = loop;
        })).GetComponent<SpriteFrameAnim>()!;

    List<string> Watch(SpriteFrameAnim book, int frames)
    {
        var seen = new List<string>();
        var image = book.GetComponent<Image>()!;
        for (int i = 0; i < frames; i++)
        {
            host.Step(Frame);
            string name = image.sprite?.name ?? "";
            // Only changes are recorded, so a sprite held over several steps appears once. On the
            // first pass LastOrDefault is null, which differs from any name, so the starting
            // sprite is recorded too.
            if (seen.LastOrDefault() != name)
                seen.Add(name);
        }
        return seen;
    }

    [Fact]
    public void A_flip_book_without_looping_stops_on_its_last_frame()
    {
        var book = Book(false, Pic("a"), Pic("b"), Pic("c"));
        Assert.Equal(0.1f, book.frameRate, 5);

        book.Play();
        Assert.Equal("a", book.GetComponent<Image>()!.sprite!.name);
        // Thirty steps make 1.5 s, five times the book's length, so a wrongly looping book would
        // show "a" again.
        var seen = Watch(book, 30);

        Assert.Equal(["a", "b", "c"], seen);
        Assert.False(book.isPlaying);
    }

    [Fact]
    public void A_looping_flip_book_starts_again_at_its_first_frame()
    {
        var book = Book(true, Pic("a"), Pic("b"), Pic("c"));
        book.Play();
        var seen = Watch(book, 30);

        // Two full passes and the start of a third are enough; the run itself lasts about five
        // passes, so small timing shifts do no harm.
        Assert.Equal(["a", "b", "c", "a", "b", "c", "a"], seen.Take(7));
        Assert.True(book.isPlaying);
    }
}
