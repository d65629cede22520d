using System.Numerics;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// One face of a dice in the dice info: its picture, and under it a strip with what the player holds
/// of it (missing, held once, or the spare copies and the control that sends one to a friend).
/// </summary>
public sealed class DiceFaceView : Component
{
    public const float Width = 240, Height = 200, StripHeight = 70;

    public Image? image;
    public SceneObject? lockIcon, notFoundText, spinner, collected, shareIcon;
    public Text? count;
    public RectTransform? strip;
    public Button? shareButton;

    /// <summary>A tap on the whole face (the request view chooses faces by it).</summary>
    public Button? tap;

    /// <summary>The strip's width: the full width, or the part beside the send control.</summary>
    public void SetBase(float width)
    {
        if (strip != null) strip.sizeDelta = new Vector2(width, StripHeight);
    }

    public float BaseWidth => strip?.sizeDelta.X ?? 0;

    /// <summary>A face view with its picture on top and its strip at the bottom.</summary>
    public static SceneObject Build(string name, Place place)
    {
        var view = new DiceFaceView();
        var picture = new SceneObject("Image", Place.Top(118, 118, y: -4)) { new Image(DiceArt.DefaultFace(1)) { preserveAspect = true, raycastTarget = false }.Keep(out var pictureImage) };
        var lockObj = new SceneObject("lock", Place.Top(58, 58, y: -34))
        {
            LookStyle.Fill(new Color(0, 0, 0, 0.5f), 29),
            new SceneObject("glyph", Place.Fill(margin: 12)) { LookStyle.Art("glyph_lock") },
        };
        var spin = new SceneObject("spinner", Place.Top(58, 58, y: -34)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } };
        spin.SetActive(false);
        var strip = new SceneObject("base", new Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 0), new(230, StripHeight)))
        {
            LookStyle.Fill(LookStyle.Inset, 18),
        };
        var missing = LookStyle.Label("not_found_text", Place.BottomLeft(230, StripHeight, x: 5), ModalLook.SmallSize, "NOT_FOUND", color: LookStyle.SoftText);
        var countObj = LookStyle.Value("count", Place.BottomLeft(140, StripHeight, x: 5), ModalLook.HeadingSize, color: Palette.Gold);
        countObj.SetActive(false);
        var done = new SceneObject("collected", Place.BottomRight(76, 66, x: -6, y: 2))
        {
            new SceneObject("glyph", Place.Centre(46, 46)) { LookStyle.Fill(Palette.ButtonGreen, 23), new SceneObject("check", Place.Fill(margin: 10)) { LookStyle.Art("glyph_check") } },
        };
        done.SetActive(false);
        var share = IconButton.Build("share_icon", Place.BottomRight(76, 66, x: -6, y: 2), "share", Palette.Blue);
        share.SetActive(false);
        var root = new SceneObject(name, place)
        {
            new Image(new Color(0, 0, 0, 0.001f)).Keep(out var hit),
            new Button { targetGraphic = hit, transition = Transition.None }.Keep(out var tap),
            picture, lockObj, spin, strip, missing, countObj, done, share,
        };
        view.tap = tap;
        view.image = pictureImage;
        view.lockIcon = lockObj;
        view.notFoundText = missing;
        view.spinner = spin;
        view.collected = done;
        view.shareIcon = share;
        view.shareButton = share.GetComponent<IconButton>()!.button;
        view.count = countObj.GetComponent<Text>();
        view.strip = strip.transform;
        root.Add(view);
        return root;
    }
}
