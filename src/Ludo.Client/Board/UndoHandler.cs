using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The undo button of an online match. After the own roll the rules may offer to take it back for a
/// price in gems: the button then shows the price and a ring that drains over the offer's window; a
/// tap inside it buys the undo, letting it run out declines. It also carries the standing on/off
/// choice ("undo-active"), the count of undos left and a small help bubble.
/// </summary>
public class UndoHandler : Component, IUndoControl
{
    /// <summary>What the gem-store opener is handed for the gem page.</summary>
    public const string GemStore = "Gem";

    public static readonly Vector3 TooltipStart = new(-27, -550, 0);
    public const float TooltipEntryY = -480;

    // ----- scene values -----
    public SceneObject? ftueView;
    public SceneObject? infoView;
    public SceneObject? undoTextWrapper;
    public SceneObject? costContainer;
    public SceneObject? tooltipWrapper;
    public Text? undoCost;
    public Text? undoLeft;
    public Image? switchImage;
    public Sprite? switchOn;
    public Sprite? switchOff;
    public Image? timerImage;
    public Button? undoBtn;
    public SceneObject? closeBtn;
    public ParticleBurst? undoEffectSingle;
    public ParticleBurst? undoEffectDouble;

    // ----- state -----
    public int undoCharge;
    public bool timerRunning;
    public float timerDuration = 2;
    public float stateTime;
    float ringFill;
    Tween? entry;

    /// <summary>The running match; found through the board when not set.</summary>
    public IBoardMatch? match;

    /// <summary>The player's gem balance; the match controller's account when not set.</summary>
    public Func<long>? gems;

    /// <summary>Whether the Ludo board is played (single-die builds); decided from the match when not set.</summary>
    public bool? ludoBuild;

    bool created;
    int? leftCount;

    IBoardMatch? Match => match ??= FindObjectOfType<GameBoard>(true)?.match;
    GameState State => Match?.GetGameState() ?? GameState.InActive;
    bool IsLudo => ludoBuild ?? (Match?.GetGameConfig()?.gameType ?? GameType.Ludo) == GameType.Ludo;
    long Gems => gems?.Invoke() ?? GameManager.Existing?.Services.Account.Gems ?? 0;

    /// <summary>The fill of the offer's ring (1 full, 0 empty).</summary>
    public float RingFill => timerRunning ? Math.Max(ringFill, 0) : 0;

    /// <summary>The button's word now ("UNDO" or "OFF" in the current language).</summary>
    public string Word => undoTextWrapper?.GetComponentInChildren<Text>(true)?.text ?? "";

    protected override void Awake()
    {
        created = true;
        tooltipWrapper?.SetActive(false);
        costContainer?.SetActive(false);
        undoTextWrapper?.SetActive(true);
        timerImage?.gameObject.SetActive(false);
        bool on = AppPlayerPrefs.GetBool(Prefs.UndoActive, Prefs.UndoActiveDefault);
        ToggleSwitch(on);
        // A count of none set before the control first showed keeps its inactive look.
        ToggleUndoState(on && (leftCount ?? 1) >= 1);
        if (tooltipWrapper != null)
            entry = tooltipWrapper.transform.MoveLocalY(TooltipEntryY, 0.15f).Ease(Ease.InQuint).SetAutoKill(false).Paused();
        undoEffectSingle?.gameObject.SetActive(false);
        undoEffectDouble?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        // The single-die layout sits a little left of and above the two-dice one.
        if (IsLudo)
            transform.localPosition += new Vector3(-70, 10, 0);
    }

    // ----- the switch and the look -----

    public void OnUndoActiveToggle()
    {
        Click();
        bool value = !AppPlayerPrefs.GetBool(Prefs.UndoActive, Prefs.UndoActiveDefault);
        ToggleSwitch(value);
        ToggleUndoState(value);
        AppPlayerPrefs.SetBool(Prefs.UndoActive, value);
        AppPlayerPrefs.Flush();
    }

    public void ToggleSwitch(bool active)
    {
        if (switchImage != null)
            switchImage.sprite = active ? switchOn : switchOff;
    }

    public void ToggleUndoState(bool active)
    {
        if (!active)
            timerImage?.gameObject.SetActive(false);
        float s = active ? 1 : 0.8f;
        if (undoBtn != null)
            undoBtn.transform.localScale = new Vector3(s, s, 1);
        if (undoTextWrapper?.GetComponentInChildren<Text>(true) is { } word)
        {
            word.text = Tag(active ? "UNDO" : "OFF");
            word.gameObject.KillTweens();
            if (created && word.isActiveAndEnabled)
                word.FadeTo(active ? 1 : 0.5f, 0.1f).SetTarget(word.gameObject);
            else
                word.color = word.color with { a = active ? 1 : 0.5f };
        }
    }

    /// <summary>The count of undos left; none left shows "UNDO_USED" with the inactive look.</summary>
    public void SetUndoLeft(int count)
    {
        leftCount = count;
        if (count < 1)
        {
            if (undoLeft != null)
                undoLeft.text = Tag("UNDO_USED");
            ToggleUndoState(false);
        }
        else
        {
            if (undoLeft != null)
                undoLeft.text = LocaleManager.Instance?.GetLocaleString("UNDO_LEFT", "COUNT", count.ToString(CultureInfo.InvariantCulture))
                    ?? count.ToString(CultureInfo.InvariantCulture);
            ToggleUndoState(true);
        }
    }

    // ----- the offer -----

    public void Enable(int cost, float timeLeft, float totalTime) => EnableForTime(cost, timeLeft, totalTime);

    /// <summary>Starts an offer at <paramref name="cost"/> gems, with <paramref name="timeLeft"/> of <paramref name="totalTime"/> seconds to go.</summary>
    public void EnableForTime(int cost, float timeLeft, float totalTime)
    {
        if (undoCost != null)
            undoCost.text = cost.ToString(CultureInfo.InvariantCulture);
        undoCharge = cost;
        costContainer?.SetActive(true);
        undoTextWrapper?.SetActive(false);
        timerImage?.gameObject.SetActive(true);
        tooltipWrapper?.SetActive(false);
        ringFill = totalTime > 0 ? timeLeft / totalTime : 0;
        if (timerImage != null)
            timerImage.fillAmount = ringFill;
        timerDuration = totalTime;
        stateTime = totalTime - timeLeft;
        timerRunning = true;
    }

    public bool IsActive() => timerRunning;

    /// <summary>Ends an offer without deciding it.</summary>
    public void Stop() => UndoTimeOver(false);

    protected override void Update()
    {
        if (!timerRunning)
            return;
        if (timerDuration <= 0)
        {
            // A window of no length is over at once and declines like one that ran out.
            UndoTimeOver(true);
            return;
        }
        float dt = Time.deltaTime;
        stateTime += dt;
        ringFill -= dt / timerDuration;
        if (timerImage != null)
            timerImage.fillAmount = Math.Max(ringFill, 0);
        if (ringFill < 0)
            UndoTimeOver(true);
    }

    /// <summary>Ends the offer; with <paramref name="auto"/> the open roll is committed (the offer is declined).</summary>
    public void UndoTimeOver(bool auto)
    {
        bool wasRunning = timerRunning;
        timerRunning = false;
        timerImage?.gameObject.SetActive(false);
        stateTime = 0;
        if (undoBtn != null)
            undoBtn.interactable = true;
        costContainer?.SetActive(false);
        undoTextWrapper?.SetActive(true);
        if (ftueView is { activeSelf: true } && tooltipWrapper is { activeSelf: true })
            SetTooltipView("hide");
        // Only an offer that was still open is decided, so a second end (a late tap, the board's
        // stop) never commits the roll twice.
        if (auto && wasRunning && State != GameState.InActive)
            Match?.GetGameEngine()?.Undo(false);
    }

    public void OnUndoPressed()
    {
        Click();
        if (!timerRunning)
        {
            SetTooltipView("info");
            return;
        }
        OnUndoConfirm();
        UndoTimeOver(false);
    }

    /// <summary>Buys the undo when the balance covers the price; otherwise commits the roll and opens the gem store.</summary>
    public void OnUndoConfirm()
    {
        if (State == GameState.InActive || !timerRunning)
            return;
        var engine = Match?.GetGameEngine();
        if (Gems >= undoCharge)
        {
            PlayUndoEffect();
            Sound("undo");
            engine?.Undo(true);
        }
        else
        {
            engine?.Undo(false);
            ModalManager.Instance?.OpenStoreModal(GemStore);
        }
    }

    public void PlayUndoEffect()
    {
        var effect = IsLudo ? undoEffectSingle : undoEffectDouble;
        if (effect == null)
            return;
        effect.gameObject.SetActive(true);
        effect.Play();
    }

    // ----- the help bubble -----

    /// <summary>Opens the bubble on "confirm" or "info"; any other view only hides it.</summary>
    public void SetTooltipView(string viewStr)
    {
        if (tooltipWrapper == null)
            return;
        tooltipWrapper.SetActive(false);
        tooltipWrapper.transform.localPosition = TooltipStart;
        switch (viewStr)
        {
            case "confirm":
                entry?.Restart();
                tooltipWrapper.SetActive(true);
                ftueView?.SetActive(true);
                infoView?.SetActive(false);
                closeBtn?.SetActive(false);
                break;
            case "info":
                entry?.Restart();
                tooltipWrapper.SetActive(true);
                ftueView?.SetActive(false);
                infoView?.SetActive(true);
                closeBtn?.SetActive(true);
                break;
        }
    }

    public bool IsTooltipOpen => tooltipWrapper is { activeSelf: true };

    public void CloseTooltip()
    {
        Click();
        tooltipWrapper?.SetActive(false);
    }

    public void OnFtueYes()
    {
        Click();
        OnUndoConfirm();
        UndoTimeOver(false);
    }

    public void OnFtueNo()
    {
        Click();
        UndoTimeOver(true);
    }

    protected override void OnDestroy() => entry?.Kill();

    static void Click() => Sound("click");

    static void Sound(string name) => AudioManager.Instance?.PlayEffect(name, 1);

    static string Tag(string tag) => LocaleManager.Instance?.GetLocaleString(tag) ?? tag;
}
