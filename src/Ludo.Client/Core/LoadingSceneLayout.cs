/*
 * Builds the loading screen's object tree in code and connects it to the LoadingScene component
 * that runs it. Build makes the sign-in group, the busy group and the large offline button as
 * locals, so the same instances can go into the canvas, into the component's fields and under its
 * click handlers. Which group shows is then decided by LoadingScene, while LoadingTips changes the
 * tip text. Die and SpinnerSprite supply the artwork for the dice and the busy indicator.
 */
using System.Numerics;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core;

/// <summary>
/// The loading screen: the logo and a pair of dice over the background; below them either the
/// sign-in buttons, the busy indicator with the loading tips, or the large offline button.
/// </summary>
public static class LoadingSceneLayout
{
    /// <summary>
    /// Each path segment repeats an object name given in Build, so renaming an object there means
    /// changing its path here too.
    /// </summary>
    public const string LoginNodePath = "Canvas/login_node";
    public const string SocialButtonPath = "Canvas/login_node/fb_btn";
    public const string GuestButtonPath = "Canvas/login_node/guest_btn";
    public const string OfflineButtonPath = "Canvas/login_node/offline_btn";
    public const string LoadingNodePath = "Canvas/loading_node";
    public const string TipPath = "Canvas/loading_node/tip";
    public const string OfflineBoldButtonPath = "Canvas/play_offline_bold_btn";

    public static readonly string[] Tips = ["LOADING_TIP_1", "LOADING_TIP_2", "LOADING_TIP_3", "LOADING_TIP_4"];

    /// <summary>Seconds each loading tip stays.</summary>
    public const float TipTime = 4;

    /// <summary>
    /// As an iterator this does nothing until it is enumerated, and each enumeration builds a fresh
    /// tree with its own LoadingScene.
    /// </summary>
    public static IEnumerable<SceneObject> Build()
    {
        // Steps of 136 between buttons 104 high leave gaps of 32; the three take 2 × 136 + 104 =
        // 376 of the login node's 380.
        var social = ModalLook.Button("fb_btn", Place.Top(520, 104, y: 0), Palette.Blue, "LOGIN_WITH_FB");
        var guest = ModalLook.Button("guest_btn", Place.Top(520, 104, y: -136), Palette.ButtonGreen, "PLAY_AS_GUEST");
        var offline = ModalLook.Button("offline_btn", Place.Top(520, 104, y: -272), Palette.Violet, "PLAY_OFFLINE");
        var login = new SceneObject("login_node", Place.Bottom(700, 380, y: 110)) { social, guest, offline };

        var tipLabel = new LocaleLabel();
        // The tips are copied into a list of the component's own, and tipLabel is the same
        // instance that is added to the "tip" object below, which is how LoadingTips reaches the
        // visible text.
        var tips = new LoadingTips { loadingTips = [.. Tips], changeTipsTime = TipTime, text = tipLabel };
        var loading = new SceneObject("loading_node", Place.Bottom(700, 250, y: 290))
        {
            new SceneObject("spinner", Place.Top(100, 100, y: -10))
            {
                new Image(SpinnerSprite()) { raycastTarget = false },
                new Spinner { speed = 300 },
            },
            new SceneObject("tip_panel", Place.Top(620, 120, y: -130)) { new Image(Palette.Panel) { cornerRadius = ModalLook.PanelRadius, raycastTarget = false } },
            new SceneObject("tip", Place.Top(580, 120, y: -130))
            {
                new Text(Tips[0]) { fontSize = ModalLook.SmallSize + 4, color = Palette.TextLight, alignment = TextAnchor.MiddleCenter, raycastTarget = false },
                tipLabel,
            },
            tips,
        };

        var offlineBold = ModalLook.Button("play_offline_bold_btn", Place.Bottom(560, 140, y: 120), Palette.ButtonGreen, "PLAY_OFFLINE");
        // The label is looked up by name; if the child or its Text is missing, the button silently
        // keeps its default font size.
        if (offlineBold.FindChild("label")?.GetComponent<Text>() is { } boldLabel)
            boldLabel.fontSize = ModalLook.HeadingSize;

        var dice = new SceneObject("ludo_dice_design", Place.Centre(320, 160, y: 60))
        {
            Die("dice_left", 5, -80, 14),
            Die("dice_right", 6, 80, -10),
        };

        // Children are listed back to front: the background first, the modal layer last so that
        // dialogs cover the rest.
        var canvas = new SceneObject("Canvas", Place.Stretch)
        {
            new Canvas(),
            new SceneObject("background", Place.Stretch).With<SceneBackground>(),
            SplashSceneLayout.Logo("logo", Place.Top(SplashSceneLayout.LogoWidth, SplashSceneLayout.LogoHeight, y: -90)),
            dice,
            login,
            loading,
            offlineBold,
            ModalManager.BuildModalLayer(),
        };
        // The fields are filled before the component joins the canvas, because its Awake already
        // moves playOfflineBoldBtn on tablets and skips a null one.
        var scene = new LoadingScene
        {
            loginNode = login,
            loadingNode = loading,
            ludoDiceDesign = dice,
            playAsGuestBtn = guest,
            playOfflineBoldBtn = offlineBold,
        };
        social.GetComponent<Button>()!.onClick.AddListener(scene.OnSocialBtnClicked);
        guest.GetComponent<Button>()!.onClick.AddListener(scene.OnGuestBtnClicked);
        offline.GetComponent<Button>()!.onClick.AddListener(scene.OnStartOffline);
        offlineBold.GetComponent<Button>()!.onClick.AddListener(scene.OnStartOffline);
        // Until the start-up decides, neither the buttons nor the indicator show.
        login.SetActive(false);
        // The large offline button stays active here; LoadingScene.Start hides it and shows it
        // again when there is no internet.
        loading.SetActive(false);
        canvas.AddComponent(scene);
        canvas.AddComponent(new ModalBackHandler());
        yield return canvas;
    }

    static SceneObject Die(string name, int pips, float x, float turn)
    {
        var die = new SceneObject(name, Place.Centre(136, 136, x))
        {
            new SceneObject("shadow", Place.Centre(128, 128, 6, -8)) { new Image(new Color(0, 0, 0, 0.25f)) { cornerRadius = 22, raycastTarget = false } },
            new SceneObject("face", Place.Stretch) { new Image(SpriteLibrary.Get("dice_" + pips)) { raycastTarget = false, preserveAspect = true } },
        };
        // Turning the parent tilts shadow and face together, in degrees about the z axis.
        die.transform.localEulerAngles = new Vector3(0, 0, turn);
        return die;
    }

    /// <summary>A ring of eight dots fading round the circle; the spinner turns it.</summary>
    static Sprite SpinnerSprite()
    {
        const int size = 128;
        var img = new PixelImage(size, size);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4;
            float alpha = 0.25f + 0.75f * i / 7f;
            // From the first dot to the last, opacity grows from 0.25 to 1 and radius from 9 to
            // 14. The largest reaches 44 + 14 = 58 from the centre, inside the image's half-width
            // of 64, so no dot is cut off.
            float r = 9 + 5 * i / 7f;
            img.FillCircle(size / 2f + MathF.Cos(angle) * 44, size / 2f + MathF.Sin(angle) * 44, r, new Color(1, 1, 1, alpha));
        }
        return img.ToSprite("loading_spinner");
    }
}
