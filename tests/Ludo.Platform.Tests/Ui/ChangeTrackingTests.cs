using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

/// <summary>What the UI keeps between frames (geometry, layout, draw order, hover) follows every change that matters.</summary>
public class ChangeTrackingTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    static List<UiVertex> Draw(Engine engine)
    {
        var painter = new RecordingPainter();
        UiSystem.For(engine).Draw(painter);
        return painter.Vertices;
    }

    public static TheoryData<string> Changes => new() { "colour", "fill", "corner", "size", "move", "alpha" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_image_draws_what_a_new_one_with_the_same_settings_draws(string change)
    {
        Image Make(SceneObject canvas) =>
            canvas.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("pic", Place.Centre(200, 120)) { new Image(Color.white) { cornerRadius = 20, type = Image.Type.Filled, fillAmount = 0.7f } },
        }.With<Canvas>().With<CanvasGroup>());
        var image = Make(canvas);
        Draw(_host.Engine);
        void Apply(Image i, CanvasGroup g)
        {
            switch (change)
            {
                case "colour": i.color = Color.red; break;
                case "fill": i.fillAmount = 0.3f; break;
                case "corner": i.cornerRadius = 50; break;
                case "size": i.transform.sizeDelta = new Vector2(90, 300); break;
                case "move": i.transform.anchoredPosition = new Vector2(40, -70); break;
                case "alpha": g.alpha = 0.4f; break;
            }
        }
        Apply(image, canvas.GetComponent<CanvasGroup>()!);
        var kept = Draw(_host.Engine);
        EngineObject.Destroy(canvas);
        _host.Step();

        var fresh = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("pic", Place.Centre(200, 120)) { new Image(Color.white) { cornerRadius = 20, type = Image.Type.Filled, fillAmount = 0.7f } },
        }.With<Canvas>().With<CanvasGroup>());
        Apply(Make(fresh), fresh.GetComponent<CanvasGroup>()!);
        Assert.Equal(Draw(_host.Engine), kept);
    }

    [Fact]
    public void Layout_follows_a_text_change_a_hand_moved_child_of_a_group_and_nothing_else()
    {
        var label = new Text("ab") { fontSize = 20, wrap = false };
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("row", Place.Centre(600, 100))
            {
                new SceneObject("a", Place.Centre(100, 50)),
                new SceneObject("b", Place.Centre(100, 50)),
            }.With<HorizontalLayoutGroup>(g => g.spacing = 10),
            new SceneObject("tag", Place.Centre(10, 40)) { label }.With<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize),
            new SceneObject("free", Place.Centre(10, 10)),
        }.With<Canvas>());
        _host.Step();
        var b = SceneObject.Find("Canvas/row/b")!.transform;
        var placed = b.anchoredPosition;
        Assert.Equal(20, label.transform.rect.width);

        label.text = "abcd";
        b.anchoredPosition = new Vector2(-999, 3);
        var free = SceneObject.Find("Canvas/free")!.transform;
        free.anchoredPosition = new Vector2(55, 66);
        _host.Step();

        Assert.Equal(40, label.transform.rect.width);
        Assert.Equal(placed, b.anchoredPosition);
        Assert.Equal(new Vector2(55, 66), free.anchoredPosition);
    }

    [Fact]
    public void A_changed_sorting_order_redraws_the_roots_in_the_new_order()
    {
        SceneObject.Spawn(new SceneObject("under", Place.Stretch) { new Text("under") }.With<Canvas>());
        var over = SceneObject.Spawn(new SceneObject("over", Place.Stretch) { new Text("over") }.With<Canvas>(c => c.sortingOrder = 5));
        string Order()
        {
            var painter = new RecordingPainter();
            UiSystem.For(_host.Engine).Draw(painter);
            return string.Join(" ", painter.Texts.Select(t => t.Text));
        }
        Assert.Equal("under over", Order());
        over.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Equal("over under", Order());
        over.SetActive(false);
        Assert.Equal("under", Order());
    }
}
