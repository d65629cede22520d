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
                Box("under_ghost", Place.Centre(100, 100)),
            }.With<CanvasGroup>(g => g.blocksRaycasts = false),
            turned,
            hidden,
            off,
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
}
