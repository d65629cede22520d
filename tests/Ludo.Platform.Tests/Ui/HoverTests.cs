using System.Numerics;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

/// <summary>
/// The pointer coming over an object and leaving it, with no button down. The UI looks for what is
/// under a resting pointer only while something listens, so a listener that comes or goes must still hear it.
/// A 700 × 1280 window: the canvas scale is 1 and a screen point is the world point plus (350, 640).
/// </summary>
public sealed class HoverTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));
    readonly List<string> _heard = [];

    public void Dispose() => _host.Dispose();

    sealed class Listener : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string>? Heard;

        public void OnPointerEnter(PointerEventData eventData) => Heard?.Add("enter " + gameObject.name);

        public void OnPointerExit(PointerEventData eventData) => Heard?.Add("exit " + gameObject.name);
    }

    SceneObject Spot(string name, float x, bool listening = true) =>
        new SceneObject(name, Place.Centre(100, 100, x: x)) { new Image(Color.green) }
            .With<Listener>(l => { l.Heard = _heard; l.enabled = listening; });

    void PointAt(float x)
    {
        _host.Script().pointer = new Vector2(x + 350, 640);
        _host.Step();
    }

    [Fact]
    public void A_resting_pointer_is_heard_coming_over_and_leaving_and_by_a_listener_enabled_under_it()
    {
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { Spot("a", -200), Spot("b", 200, listening: false) }.With<Canvas>());
        PointAt(-200);
        PointAt(-200);
        PointAt(0);
        Assert.Equal(["enter a", "exit a"], _heard);

        // Nothing listens while the pointer comes to rest over "b"; once it does, it hears the pointer without a move.
        SceneObject.Find("Canvas/a")!.GetComponent<Listener>()!.enabled = false;
        PointAt(200);
        PointAt(200);
        Assert.Equal(2, _heard.Count);
        SceneObject.Find("Canvas/b")!.GetComponent<Listener>()!.enabled = true;
        _host.Step();
        PointAt(-200);
        Assert.Equal(["enter a", "exit a", "enter b", "exit b"], _heard);
    }
}
