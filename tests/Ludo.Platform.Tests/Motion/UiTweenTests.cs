/*
 * Runs the tweens against the real UI components: fades, fills and recolours, and a flip book
 * feeding sprites to an image. The headless host steps time, and the components' own properties
 * are read afterwards.
 */
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Motion;

public class UiTweenTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two tweens share one image, so the fade may write only alpha and the fill only fillAmount.
    /// After 0.2 s of 0.3 s the linear fill is at 2/3; after 0.7 s all four have ended.
    /// </summary>
    [Fact]
    public void Images_texts_and_groups_fade_fill_and_recolour_to_their_ends()
    {
        var root = SceneObject.Spawn(new SceneObject("ring") { new SceneObject("label") });
        var image = root.AddComponent(new Image(Color.FromHex("#2EAD4B")) { type = Image.Type.Filled, fillAmount = 0 });
        var text = root.transform.GetChild(0).gameObject.AddComponent<Text>();
        var group = root.AddComponent<CanvasGroup>();
        image.FillTo(1, 0.3f).Ease(Ease.Linear);
        image.FadeTo(0, 0.3f);
        text.ColorTo(Color.FromHex("#FFB300"), 0.2f);
        group.FadeTo(0.25f, 0.1f);
        _host.RunFrames(2, 0.1f);
        Assert.Equal(2f / 3, image.fillAmount, 4);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(Color.FromHex("#2EAD4B").WithAlpha(0), image.color);
        Assert.Equal(Color.FromHex("#FFB300"), text.color);
        Assert.Equal(0.25f, group.alpha);
    }

    /// <summary>
    /// Six sprites of 0.05 s take 0.3 s, and with one loop the last stays shown for the rest of the
    /// 0.5 s. The library must still return the same first sprite, undamaged by the swapping.
    /// </summary>
    [Fact]
    public void A_flip_book_can_swap_an_images_sprites()
    {
        var obj = SceneObject.Spawn(new SceneObject("die"));
        var image = obj.AddComponent<Image>();
        var frames = Enumerable.Range(1, 6).Select(i => SpriteLibrary.Get("dice_" + i)).ToArray();
        obj.AddComponent(new FlipBook<Sprite> { Frames = frames, FrameTime = 0.05f, Loops = 1, Show = s => image.sprite = s });
        _host.RunFrames(10, 0.05f);
        Assert.Same(frames[^1], image.sprite);
        Assert.Same(frames[0], SpriteLibrary.Get("dice_1"));
        Assert.True(frames[0].isDrawable);
    }
}
