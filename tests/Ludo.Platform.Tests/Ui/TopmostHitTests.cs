using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

/// <summary>
/// The top-most target under a point is looked for from the last drawn back: it must be the first of
/// every hit in drawing order, whatever overlaps, masks, groups, turns and canvases lie under it.
/// A 700 × 1280 window: the canvas scale is 1 and a screen point is the world point plus (350, 640).
/// </summary>
public sealed class TopmostHitTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    static SceneObject Box(string name, Place place, bool target = true) =>
        new(name, place) { new Image(Color.white) { raycastTarget = target } };

    void Build()
    {
        var turned = Box("turned", Place.Centre(200, 40, x: 100, y: -200));
        turned.transform.localEulerAngles = new Vector3(0, 0, 45);
        var hidden = Box("hidden", Place.Centre(60, 60, x: -200, y: -220));
        hidden.SetActive(false);
        var off = Box("off", Place.Centre(60, 60, x: -200, y: 220));
        off.GetComponent<Image>()!.enabled = false;
        SceneObject.Spawn(new SceneObject("Back", Place.Stretch)
        {
            Box("floor", Place.Centre(600, 600)),
            new SceneObject("panel", Place.Centre(300, 300, x: -100))
            {
                Box("child", Place.Centre(100, 100, x: 100)),
                Box("deco", Place.Centre(200, 50), target: false),
            },
            new SceneObject("window", Place.Centre(100, 100, x: 150, y: 150))
            {
                Box("inside", Place.Centre(300, 60)),
            }.With<RectMask2D>(),
            new SceneObject("ghost", Place.Centre(200, 200, x: 150, y: -150))
            {
                Box("under_ghost", Place.Centre(100, 100)).With<CanvasGroup>(),
            }.With<CanvasGroup>(g => g.blocksRaycasts = false),
            turned,
            hidden,
            off,
            // Masks side by side, one inside the other: where they meet they clip to a line, which the outer one leaves out.
            new SceneObject("outer", Place.Centre(100, 100, x: -260, y: -400))
            {
                new SceneObject("inner", Place.Centre(100, 100, x: 200))
                {
                    Box("deep", Place.Stretch),
                }.With<RectMask2D>(),
            }.With<RectMask2D>(),
            new SceneObject("faded", Place.Centre(60, 60, y: 250))
            {
                Box("under_faded", Place.Stretch),
            }.With<CanvasGroup>(g => g.alpha = 0),
        }.With<Canvas>());
        SceneObject.Spawn(new SceneObject("Front", Place.Stretch)
        {
            Box("badge", Place.Centre(80, 80, x: -100, y: 100)),
        }.With<Canvas>(c => c.sortingOrder = 5));
        _host.Step();
    }

    [Theory]
    [InlineData(0, 0)]        // the panel's child over the panel over the floor
    [InlineData(-150, 0)]     // the panel, under a non-target
    [InlineData(-100, 100)]   // the badge of the canvas in front
    [InlineData(150, 150)]    // the masked child inside its window
    [InlineData(250, 150)]    // the masked child outside its window: the floor
    [InlineData(150, -150)]   // under a group that lets touches through
    [InlineData(170, -130)]   // along the turned box
    [InlineData(60, -240)]    // beside the turned box
    [InlineData(-200, -220)]  // a hidden box over the floor
    [InlineData(-200, 220)]   // a switched-off image over the floor
    [InlineData(0, 250)]      // a see-through group that still takes touches
    [InlineData(340, 0)]      // nothing
    public void The_topmost_target_is_the_first_of_all_hits(float x, float y)
    {
        Build();
        var ui = UiSystem.For(_host.Engine);
        var point = new Vector2(x + 350, y + 640);
        var all = ui.RaycastAll(point);
        var top = ui.TopmostAt(point);
        Assert.Equal(all.Count > 0 ? all[0].graphic : null, top?.graphic);
        Assert.Equal(top?.graphic.gameObject, ui.events.ObjectAt(point));
    }

    SceneObject Named(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException(path);

    /// <summary>Every 20 pixels over the window: the top-most target and the point in its space, as the whole walk finds them.</summary>
    void AssertTopmostEqualsTheWalk(string when)
    {
        var ui = UiSystem.For(_host.Engine);
        for (var x = 0f; x <= 700; x += 20)
            for (var y = 0f; y <= 1280; y += 20)
            {
                var point = new Vector2(x, y);
                var all = ui.RaycastAll(point);
                var top = ui.TopmostAt(point);
                var expected = all.Count > 0 ? (all[0].graphic, all[0].localPoint) : default((Graphic, Vector2)?);
                var actual = top is { } t ? (t.graphic, t.localPoint) : default((Graphic, Vector2)?);
                Assert.True(expected == actual, $"{when} at ({x}, {y}): the walk finds {expected?.Item1.gameObject.GetPath()}, the kept targets {actual?.Item1.gameObject.GetPath()}");
            }
    }

    /// <summary>
    /// The targets a hit test keeps between looks answer as the whole walk does after any change to what they
    /// depend on, looked at at once (as a release looks again after its press effect) and after a frame.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("child moved")]
    [InlineData("root moved")]
    [InlineData("scaled")]
    [InlineData("turned")]
    [InlineData("mask resized")]
    [InlineData("anchors stretched")]
    [InlineData("hidden")]
    [InlineData("shown")]
    [InlineData("root hidden")]
    [InlineData("image switched on")]
    [InlineData("image switched off")]
    [InlineData("target flag off")]
    [InlineData("target flag on")]
    [InlineData("group blocks")]
    [InlineData("group lets through")]
    [InlineData("group ignores parents")]
    [InlineData("group switched off")]
    [InlineData("mask switched off")]
    [InlineData("mask added")]
    [InlineData("reparented")]
    [InlineData("reparented to the root")]
    [InlineData("reordered")]
    [InlineData("destroyed")]
    [InlineData("image destroyed")]
    [InlineData("target added")]
    [InlineData("root added")]
    [InlineData("sorting order")]
    [InlineData("window resized")]
    [InlineData("root rect resized")]
    [InlineData("placed nowhere")]
    public void Kept_targets_answer_as_the_whole_walk_after_a_change(string change)
    {
        Build();
        AssertTopmostEqualsTheWalk("before");
        switch (change)
        {
            case "moved": Named("Back/panel").transform.anchoredPosition += new Vector2(120, 40); break;
            case "child moved": Named("Back/panel/child").transform.anchoredPosition = new Vector2(-90, 60); break;
            case "root moved": Named("Back").transform.anchoredPosition = new Vector2(30, -50); break;
            case "scaled": Named("Back/panel").transform.localScale = new Vector3(0.5f, 1.5f, 1); break;
            case "turned": Named("Back/panel").transform.localEulerAngles = new Vector3(0, 0, 30); break;
            case "mask resized": Named("Back/window").transform.sizeDelta = new Vector2(300, 40); break;
            case "anchors stretched": Named("Back/panel/child").transform.Apply(Place.Stretch); break;
            case "hidden": Named("Back/panel/child").SetActive(false); break;
            case "shown": Named("Back").FindChild("hidden")!.SetActive(true); break;
            case "root hidden": Named("Front").SetActive(false); break;
            case "image switched on": Named("Back/off").GetComponent<Image>()!.enabled = true; break;
            case "image switched off": Named("Back/panel/child").GetComponent<Image>()!.enabled = false; break;
            case "target flag off": Named("Back/floor").GetComponent<Image>()!.raycastTarget = false; break;
            case "target flag on": Named("Back/panel/deco").GetComponent<Image>()!.raycastTarget = true; break;
            case "group blocks": Named("Back/ghost").GetComponent<CanvasGroup>()!.blocksRaycasts = true; break;
            case "group lets through": Named("Back/faded").GetComponent<CanvasGroup>()!.blocksRaycasts = false; break;
            case "group ignores parents": Named("Back/ghost/under_ghost").GetComponent<CanvasGroup>()!.ignoreParentGroups = true; break;
            case "group switched off": Named("Back/ghost").GetComponent<CanvasGroup>()!.enabled = false; break;
            case "mask switched off": Named("Back/window").GetComponent<RectMask2D>()!.enabled = false; break;
            case "mask added": Named("Back/panel").AddComponent<RectMask2D>(); break;
            case "reparented": Named("Back/panel/child").SetParent(Named("Back/window"), false); break;
            case "reparented to the root": Named("Back/window/inside").SetParent(null, true); break;
            case "reordered": Named("Back/floor").SetAsLastSibling(); break;
            case "destroyed": EngineObject.Destroy(Named("Back/panel")); break;
            case "image destroyed": EngineObject.Destroy(Named("Back/panel/child").GetComponent<Image>()); break;
            case "target added": Named("Back/panel").Add(Box("added", Place.Centre(120, 120, x: -60, y: 60))); break;
            case "root added": SceneObject.Spawn(new SceneObject("Top", Place.Stretch) { Box("cover", Place.Centre(100, 300)) }.With<Canvas>(c => c.sortingOrder = 9)); break;
            case "sorting order": Named("Front").GetComponent<Canvas>()!.sortingOrder = -1; break;
            case "window resized": _host.Engine.ScreenSize = new Vector2(500, 900); break;
            case "root rect resized": _host.Engine.RootSize = new Vector2(900, 1000); break;
            case "placed nowhere": Named("Back/panel").transform.localScale = new Vector3(float.NaN, 1, 1); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
        AssertTopmostEqualsTheWalk(change + ", at once");
        _host.Step();
        AssertTopmostEqualsTheWalk(change + ", a frame later");
    }
}
