using System.Numerics;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>
/// One text-entry modal for four tasks: a private game's code, a team game's code, a new display
/// name and a friend's invite code. The task's rule validates the text, the reason of a refusal shows
/// under the field, and the confirm button hands the code to the match flow or sends the request.
/// </summary>
public class InputModal : BaseModal
{
    public const string TemplateName = "InputModal";
    public const int DefaultLimit = 12;
    public const int CodeLimit = 7;

    public LocaleLabel? btnName;
    public LocaleLabel? heading;
    public ButtonToggler? enterBtn;
    public InputField? input;
    public LocaleLabel? errorMessage;
    public SceneObject? spinner;
    public InputModalType modalType;

    readonly Action<EventData?> onResult;
    Sequence? pulse;

    /// <summary>A request went out and its answer is awaited: the field and the confirm button stay off.</summary>
    bool pending;

    public InputModal() => onResult = OnResult;

    static ModalServices Services => ModalManager.Instance?.services ?? new ModalServices();

    protected override void Awake()
    {
        base.Awake();
        enterBtn?.GetComponent<Button>()?.onClick.AddListener(OnEnterBtnPressed);
        overlayButton?.onClick.AddListener(() => { if (!IsStubborn()) CloseModal(false); });

        modalType = InputModalType.None;
        errorMessage?.SetLocaleText("");
        input?.onEndEdit.AddListener(_ => EditDone());
    }

    protected override void OnEnable() => EventManager.Instance?.StartListening(EventNames.ReferralReward, onResult);

    protected override void OnDisable() => EventManager.Existing?.StopListening(EventNames.ReferralReward, onResult);

    public string text => input?.text ?? "";

    public void Initialize(string heading, string btnName, InputModalType type)
    {
        modalType = type;
        pending = false;
        this.heading?.SetLocaleText(heading ?? "");
        this.btnName?.SetLocaleText(btnName ?? "");
        if (input is not null)
            input.interactable = true;
        errorMessage?.SetLocaleText("");
        ToggleEnter(false);
        spinner?.SetActive(false);
        if (input is null)
            return;

        input.contentType = InputField.ContentType.Standard;
        input.keyboardType = InputField.KeyboardType.Default;
        input.characterLimit = DefaultLimit;
        switch (type)
        {
            case InputModalType.PrivateGameJoin:
            case InputModalType.TeamJoin:
                input.contentType = InputField.ContentType.IntegerNumber;
                input.keyboardType = InputField.KeyboardType.NumberPad;
                input.characterLimit = CodeLimit;
                input.text = "";
                break;
            case InputModalType.ChangeName:
                errorMessage?.SetLocaleText("RULE_EDIT_NAME");
                input.text = Services.user()?.GetName() ?? "";
                break;
            case InputModalType.ReferralCode:
                input.text = "";
                break;
        }
    }

    /// <summary>The player ended editing: a non-empty text is checked by the task's rule, which sets the confirm button.</summary>
    public void EditDone()
    {
        // An edit that ends only because the field was switched off must not switch the confirm button back on.
        if (pending || text.Length == 0)
            return;
        bool ok = modalType switch
        {
            InputModalType.PrivateGameJoin or InputModalType.TeamJoin => CheckOnlyNum(),
            InputModalType.ChangeName => CheckAlpha(),
            InputModalType.ReferralCode => CheckValidReferralCode(),
            _ => false,
        };
        ToggleEnter(ok);
    }

    public void OnEnterBtnPressed()
    {
        if (!IsOpen || pending)
            return;
        AudioManager.Instance?.PlayEffect("click", 1);
        switch (modalType)
        {
            case InputModalType.PrivateGameJoin when CheckOnlyNum():
                SendPrivateGameJoinRequest();
                return;
            case InputModalType.ChangeName when CheckAlpha():
                SendChangeNameRequest();
                return;
            case InputModalType.TeamJoin when CheckOnlyNum():
                SendTeamJoinRequest();
                return;
            case InputModalType.ReferralCode when CheckValidReferralCode():
                SendReferralRequest();
                return;
        }
        PulseError();
    }

    public bool CheckOnlyNum() => Apply(InputRules.CheckOnlyNum(text));

    public bool CheckAlpha() => Apply(InputRules.CheckAlpha(text));

    public bool CheckAlphaNum() => Apply(InputRules.CheckAlphaNum(text));

    public bool CheckValidReferralCode() => Apply(InputRules.CheckValidReferralCode(text, Services.user()?.gameCode));

    bool Apply(InputRules.Verdict verdict)
    {
        if (verdict.message is not null)
            errorMessage?.SetLocaleText(verdict.message);
        return verdict.ok;
    }

    public void SendPrivateGameJoinRequest() => JoinByCode(GameMode.Private);

    public void SendTeamJoinRequest() => JoinByCode(GameMode.Teamup);

    void JoinByCode(GameMode mode)
    {
        var manager = ModalManager.Instance;
        if (manager is null || manager.CanShowNetworkError(true))
            return;
        SetPending();
        var join = manager.services.joinByCode;
        if (join is null)
        {
            Debug.LogWarning("Joining by code is not available: no match flow is registered.");
            return;
        }
        // From here the match flow owns the road; this modal goes with the scene change.
        join(new GameConfiguration
        {
            gameMode = mode,
            gameType = (GameType)DeviceManager.GetGameType(),
            againstAI = false,
            roomId = text,
            isRemoteGame = true,
        });
    }

    /// <summary>Sends the new name, takes it for the player at once and closes the modal; no connection check.</summary>
    public void SendChangeNameRequest()
    {
        var manager = ModalManager.Instance;
        var name = text;
        manager?.services.sendNameChange?.Invoke(name);
        manager?.services.user()?.SetChangedName(name);
        CloseModal();
    }

    public void SendReferralRequest()
    {
        var manager = ModalManager.Instance;
        if (manager is null || manager.CanShowNetworkError(true))
            return;
        var send = manager.services.sendReferralCode;
        if (send is null || !send(text))
        {
            Debug.LogWarning("The invite code could not be sent.");
            errorMessage?.SetLocaleText("UNABLE_TO_CONN");
            PulseError();
            return;
        }
        // The reply raises "referral-reward", which closes the modal; without it the modal turns idle again.
        SetPending();
        ReplyBound.Now(spinner, () =>
        {
            pending = false;
            spinner?.SetActive(false);
            if (input is not null)
                input.interactable = true;
            ToggleEnter(true);
        });
    }

    /// <summary>The user service answered the invite code: the modal closes, whatever the answer.</summary>
    public void OnResult(EventData? data) => CloseModal(false);

    void SetPending()
    {
        pending = true;
        spinner?.SetActive(true);
        ToggleEnter(false);
        if (input is not null)
            input.interactable = false;
    }

    void ToggleEnter(bool on)
    {
        if (enterBtn is null)
            return;
        enterBtn.Toggle(on);
        ModalLook.ShowButtonState(enterBtn.gameObject, ModalLook.Green, on);
    }

    void PulseError()
    {
        if (errorMessage is null)
            return;
        var t = errorMessage.transform;
        pulse?.Kill();
        t.localScale = Vector3.One;
        pulse = Tweens.Sequence().SetTarget(errorMessage.gameObject);
        pulse.Append(t.ScaleTo(new Vector3(1.2f, 1, 1), 0.15f).Ease(Ease.OutBack));
        pulse.Append(t.ScaleTo(Vector3.One, 0.1f).Ease(Ease.OutBack));
    }
}
