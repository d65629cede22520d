using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Toasts;

/// <summary>
/// The toast card: slides in from the right with the sender, the message, an optional stake or club
/// badge and up to two buttons, and slides out by itself after 5 seconds. One instance is reused for
/// every toast; <see cref="Initialize"/> fills it.
/// </summary>
public class GameToast : BaseModal
{
    /// <summary>Local x of the card outside the screen, on the right.</summary>
    public const float HiddenX = 580;

    /// <summary>Local x of the card on screen.</summary>
    public const float ShownX = -50;

    public const float AutoHideSeconds = 5;

    public GameToastParams? currParams;
    public Button? greenBtn;
    public Button? redBtn;
    public new AnyLangSupport? name;
    public Locale.Locale? message;
    public SceneObject? betObject;
    public Text? betAmount;
    public Locale.Locale? redBtnName;
    public Locale.Locale? greenBtnName;
    public ToastAvatar? avatar;
    public SceneObject? content;
    public SceneObject? buttons;
    public SceneObject? onlineImage;
    public ToastBadge? badgeObject;
    public Sequence? autoHideSeq;

    protected override void Awake()
    {
        base.Awake();
        greenBtn?.onClick.AddListener(OnAccept);
        redBtn?.onClick.AddListener(OnReject);
    }

    /// <summary>Slides the card in from the right; the buttons appear when it has arrived.</summary>
    public override void Show()
    {
        Application.targetFrameRate = AnimationFps;
        gameObject.SetActive(true);
        if (content == null)
        {
            buttons?.SetActive(true);
            RestoreFrameRate();
            return;
        }
        content.KillTweens();
        var t = content.transform;
        t.localPosition = t.localPosition with { X = HiddenX };
        content.MoveLocalX(ShownX, 0.25f).Ease(Ease.OutBack).OnComplete(() =>
        {
            buttons?.SetActive(true);
            RestoreFrameRate();
        });
    }

    /// <summary>Hides the buttons and slides the card out to the right.</summary>
    public override void Hide()
    {
        // Closed by hand: the pending self-close has nothing left to do.
        autoHideSeq?.Pause();
        buttons?.SetActive(false);
        if (content == null)
        {
            HideDone();
            return;
        }
        Application.targetFrameRate = AnimationFps;
        content.KillTweens();
        content.MoveLocalX(HiddenX, 0.2f).Ease(Ease.OutBack).OnComplete(() =>
        {
            HideDone();
            RestoreFrameRate();
        });
    }

    /// <summary>Takes the card off the screen and keeps it, inactive, for the next toast.</summary>
    public override void HideDone()
    {
        if (IsDestroyed) return;
        gameObject.SetParent(null, false);
        DontDestroyOnLoad(gameObject);
        gameObject.SetActive(false);
    }

    /// <summary>Fills the card with <paramref name="param"/> and starts its 5-second life.</summary>
    public void Initialize(GameToastParams? param)
    {
        if (param == null)
        {
            // Nothing to show: the card goes at once instead of staying up and holding back the queue.
            Debug.LogWarning("A toast without options was not shown.");
            CloseModal(false);
            return;
        }
        autoHideSeq ??= Tweens.Sequence()
            .AppendInterval(AutoHideSeconds)
            .AppendCallback(() => CloseModal(false))
            .SetAutoKill(false)
            .SetTarget(gameObject);

        currParams = param;
        redBtnName?.SetLocaleText(param.redBtnName ?? "");
        greenBtnName?.SetLocaleText(param.greenBtnName ?? "");
        message?.SetLocaleText(param.message ?? "");
        name?.SetLangText(param.playerName ?? "");

        if (betAmount != null) betAmount.text = NumberFormatter.ToSimpleK(param.betAmount);
        betObject?.SetActive(param.betAmount > 0);

        if (param.badgeId != -1)
        {
            badgeObject?.SetBadgeIconByID(param.badgeId);
            badgeObject?.gameObject.SetActive(true);
        }
        else badgeObject?.gameObject.SetActive(false);

        onlineImage?.SetActive(param.type == ToastType.Status);

        avatar?.SetAvatarId(param.avatarId ?? "");
        avatar?.SetName(param.playerName);

        if (greenBtn != null && redBtn != null)
        {
            greenBtn.gameObject.SetActive(true);
            redBtn.gameObject.SetActive(true);
            greenBtn.transform.localPosition = new System.Numerics.Vector3(GameToastTemplate.GreenX, 0, 0);
        }

        autoHideSeq.Restart();

        if (string.IsNullOrEmpty(param.redBtnName))
        {
            if (greenBtn != null && redBtn != null) greenBtn.transform.localPosition = redBtn.transform.localPosition;
            redBtn?.gameObject.SetActive(false);
        }
        else if (string.IsNullOrEmpty(param.greenBtnName))
        {
            greenBtn?.gameObject.SetActive(false);
        }

        PlayEntrySound();
    }

    /// <summary>The green button: closes the card, then runs the toast's accept action (once: a card already closing ignores taps).</summary>
    public void OnAccept()
    {
        if (!IsOpen) return;
        var param = currParams;
        CloseModal();
        if (greenBtn != null) param?.greenBtnAction?.Invoke(greenBtn);
    }

    /// <summary>The red button: closes the card, then runs the toast's reject action (once: a card already closing ignores taps).</summary>
    public void OnReject()
    {
        if (!IsOpen) return;
        var param = currParams;
        CloseModal();
        if (redBtn != null) param?.redBtnAction?.Invoke(redBtn);
    }

    public void PlayEntrySound()
    {
        var clip = currParams?.type switch
        {
            ToastType.Status => "online",
            ToastType.GameInvite or ToastType.BuddyRequest or ToastType.TournFinalStart or ToastType.ClubInvite => "invite_notif",
            _ => null,
        };
        if (clip != null) AudioManager.Instance?.PlayEffect(clip, 1);
    }
}
