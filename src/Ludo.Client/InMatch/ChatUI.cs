/*
 * Puts the match's chat controls between the player and the chat module, the saved chat setting
 * and the modals. Opening the text window passes the setting and then the ban check, and opening
 * either panel closes the other, so the two do not stand open together. Typed lines and quick
 * phrases meet in SendText, which picks the way out, while emojis go straight to the chat module.
 * List rows are filled from ChatScrollData, and each keeps the game code and message that a later
 * report needs.
 */
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>
/// The game scene's chat corner: the chat button opens the match's chat list with a text input, the
/// emoji button a picker of emojis and quick-chat phrases. It sends the user's own lines and emojis:
/// on the match's chat channel when it has one, else on the match route.
/// </summary>
public class ChatUI : Component, IChatPanel
{
    public const string ChatOn = "CHAT";
    public const string ChatOff = "CHAT OFF";

    public SceneObject? emojiContainer;
    public SceneObject? chatWrapper;
    public DynamicScrollView? chatScrollView;
    public SceneObject? eater;
    public InputField? input;
    public Text? chatStateText;
    public Image? chatBtnImage;

    /// <summary>The match controller; the running one when not set.</summary>
    public GameManager? manager;

    /// <summary>
    /// Both handlers stay in fields so that OnDisable hands StopListening the same delegates that
    /// were registered; a fresh lambda would not match them.
    /// </summary>
    Action<EventData?>? _onToggle;
    Action<EventData?>? _onClose;
    EventManager? _events;
    /// <summary>
    /// Keeps a repeated Awake from adding EditDone twice, which would run it twice for one edit.
    /// </summary>
    bool _bound;

    GameManager? Manager => manager ?? this.Service<GameManager>();

    AppPlayerPrefsStore? Settings => this.Service<AppPlayerPrefsStore>();

    ModalManager? Modals => this.Service<ModalManager>();

    /// <summary>
    /// Read from the store at each use, so a changed setting counts at once; without a store the
    /// default decides.
    /// </summary>
    bool ChatWanted => Settings?.GetBool(Prefs.ChatOption, Prefs.ChatOptionDefault) ?? Prefs.ChatOptionDefault;

    public bool IsVisible => gameObject.activeSelf;

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    public bool IsOpen() => chatWrapper is { activeSelf: true } || emojiContainer is { activeSelf: true };

    public void CloseOpen()
    {
        CloseChat();
        CloseEmojiMenu();
    }

    protected override void Awake()
    {
        emojiContainer?.SetActive(false);
        eater?.SetActive(false);
        chatWrapper?.SetActive(false);
        if (input != null && !_bound)
        {
            input.onEndEdit.AddListener(EditDone);
            _bound = true;
        }
        SetChatBtnState(ChatWanted);
    }

    protected override void OnEnable()
    {
        // A local game or a spectator gets no chat corner. Returning before the subscription
        // leaves _events null, so OnDisable has nothing to undo. While there is no config yet, the
        // corner stays up.
        if (Manager?.GetGameConfig() is { } config && (!config.isRemoteGame || config.isSpectator))
        {
            gameObject.SetActive(false);
            return;
        }
        _events = this.Service<EventManager>();
        _onToggle ??= _ => SetChatBtnState(ChatWanted);
        _onClose ??= _ => CloseChat();
        _events?.StartListening(EventNames.GamechatToggle, _onToggle);
        _events?.StartListening(EventNames.CloseChatModal, _onClose);
    }

    protected override void OnDisable()
    {
        // The event manager may be destroyed before this component when a scene is torn down,
        // hence the check before touching it.
        if (_events != null && !_events.IsDestroyed)
        {
            if (_onToggle != null)
                _events.StopListening(EventNames.GamechatToggle, _onToggle);
            if (_onClose != null)
                _events.StopListening(EventNames.CloseChatModal, _onClose);
        }
        _events = null;
    }

    public void SetChatBtnState(bool active)
    {
        // Only the alpha changes, 0.58 for on and 0.35 for off; the button stays clickable, since
        // a tap while off leads to the question in ChatOpen.
        if (chatBtnImage != null)
            chatBtnImage.color = chatBtnImage.color with { a = active ? 0.58f : 0.35f };
        if (chatStateText != null)
        {
            var tag = active ? ChatOn : ChatOff;
            chatStateText.text = this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;
        }
    }

    /// <summary>The chat ban notice instead of the chat, while a ban holds.</summary>
    bool ShowBan()
    {
        // True means the caller must stop, because the notice has taken the panel's place; without
        // a manager no ban is assumed.
        var chat = Manager?.Modules.Chat;
        if (chat == null || !chat.ChatBanned())
            return false;
        var (level, end) = Manager!.Services.Account.ChatBan;
        Modals?.ShowChatBan(level, end);
        return true;
    }

    /// <summary>
    /// With chat turned off this only asks and returns; the window opens from the YES answer,
    /// through a second call.
    /// </summary>
    public void ChatOpen()
    {
        if (!ChatWanted)
        {
            Modals?.OpenCommonModal(new CommonModalParams
            {
                heading = "WANT_GAME_CHAT",
                message = "REALLY_WANT_GAME_CHAT",
                redBtnName = "NO",
                greenBtnName = "YES",
                redBtnAction = _ => Modals?.CloseCommonModal(),
                greenBtnAction = _ =>
                {
                    Modals?.CloseCommonModal();
                    SetChatBtnState(true);
                    // Must come before the second ChatOpen, which reads the setting again and
                    // would otherwise ask the same question once more.
                    Settings?.SetBool(Prefs.ChatOption, true);
                    ChatOpen();
                    Settings?.Flush();
                },
            });
            return;
        }
        if (ShowBan())
            return;
        CloseEmojiMenu();
        chatWrapper?.SetActive(true);
        // The spread copies the messages into a new collection, so the view gets the lines as they
        // are at opening; without game data it keeps what it had.
        if (Manager?.GetGameData() is { } data)
            chatScrollView?.SetData([.. data.GetGameChatMessages()]);
    }

    public void EmojiOpen()
    {
        // Only a ban holds the picker back; the chat setting is not consulted here.
        if (ShowBan())
            return;
        CloseChat();
        eater?.SetActive(true);
        emojiContainer?.SetActive(true);
    }

    void EditDone(string text)
    {
        // Leaving the field empty keeps the window open, while text of blanks alone goes on to
        // OnSendPressed, which closes it and sends nothing.
        if (!string.IsNullOrEmpty(text))
            OnSendPressed();
    }

    public void OnSendPressed()
    {
        CloseChat();
        var text = input?.text ?? "";
        if (text.Trim().Length == 0)
            return;
        // Cleared before sending, so a second call for the same line, say the end of the edit
        // followed by the send button, finds blank text and stops. The text itself goes out
        // untrimmed.
        if (input != null)
            input.text = "";
        SendText(text);
    }

    /// <summary>A text or quick-chat tag: posted on the match's channel when it has one, else sent on the match route.</summary>
    public void SendText(string text)
    {
        var channel = Manager?.GetGameData()?.GetChannelCode();
        if (string.IsNullOrEmpty(channel))
        {
            SendMessageToRouter(text);
            return;
        }
        this.Service<ChatManager>()?.PostGameText(text);
    }

    public void SendMessageToRouter(string message) => Manager?.Modules.Chat.SendChat(message);

    public void SendEmoji(int id) => Manager?.Modules.Chat.SendEmoji(id);

    public void CloseChat() => chatWrapper?.SetActive(false);

    public void CloseEmojiMenu()
    {
        eater?.SetActive(false);
        emojiContainer?.SetActive(false);
    }
}

/// <summary>The picker of emojis and quick-chat phrases.</summary>
public class EmojiWrapper : Component
{
    public ChatUI? chatUI;

    public void EmojiSelected(int id)
    {
        chatUI?.SendEmoji(id);
        chatUI?.CloseEmojiMenu();
    }

    /// <summary>A quick-chat button, with its own label, which carries the phrase's tag.</summary>
    public void FastChatSelected(Text text)
    {
        // The tag is preferred to the label because the label may be translated. Text that is no
        // known quick phrase is dropped, yet the picker still closes.
        var tag = text.GetComponent<Locale>()?.localeTag ?? text.text;
        if (AppLangHelper.IsFastChat(tag))
            chatUI?.SendText(tag);
        chatUI?.CloseEmojiMenu();
    }
}

/// <summary>One row of the match's chat list: the user's own lines on the left, the others' on the right, the notice alone.</summary>
public class ChatScrollItem : BaseScrollItem
{
    public Text? leftName;
    public Text? leftMessage;
    public Image? leftColor;
    public Text? rightName;
    public Text? rightMessage;
    public Image? rightColor;
    /// <summary>
    /// Looked up by the row's player index; with four colours, index 4 or a negative one leaves the
    /// colours as they are.
    /// </summary>
    public List<Color> colorByIndex = [];
    public SceneObject? leftNode;
    public SceneObject? rightNode;
    public SceneObject? appNode;
    public Button? reportButton;
    public string gameCode = "";
    public string message = "";
    public RectTransform? rectTransformRow;

    public GameManager? manager;

    GameManager? Manager => manager ?? this.Service<GameManager>();

    public override void Initialise()
    {
        rectTransformRow ??= transform;
        leftNode?.SetActive(false);
        rightNode?.SetActive(false);
    }

    public override float GetHeight() => (rectTransformRow ?? transform).rect.height;

    public override float GetWidth() => (rectTransformRow ?? transform).rect.width;

    public override void SetInfo(BaseScrollData data)
    {
        if (data is not ChatScrollData row)
            return;
        bool notice = row.index == ChatScrollData.NoticeIndex;
        appNode?.SetActive(notice);
        leftNode?.SetActive(!notice && row.leftAlign);
        rightNode?.SetActive(!notice && !row.leftAlign);
        // The report state is cleared before any early return, so a row filled again cannot keep
        // the previous sender's code, message or button.
        reportButton?.gameObject.SetActive(false);
        gameCode = "";
        message = "";
        if (notice)
            return;
        var (name, text, tint) = row.leftAlign ? (leftName, leftMessage, leftColor) : (rightName, rightMessage, rightColor);
        if (name != null)
        {
            name.text = row.name;
            if (row.index >= 0 && row.index < colorByIndex.Count)
                name.color = colorByIndex[row.index];
        }
        if (tint != null && row.index >= 0 && row.index < colorByIndex.Count)
            tint.color = colorByIndex[row.index];
        if (text != null)
            text.text = MatchChat.Shown(row.message);

        // A missing manager gives a null state, which also fails this test, so past this point the
        // manager and the player both exist.
        var manager = Manager;
        if (manager?.GetGameState() is not (GameState.Active or GameState.Matching)
            || manager.GetGameData()?.GetPlayer(row.index) is not { } player)
            return;
        // A spectator owns no row, so even the line at the self index counts as another player's
        // and can be reported.
        bool ownRow = manager.GetGameData()!.GetSelfIndex() == row.index && manager.GetGameConfig() is { isSpectator: false };
        gameCode = player.gameCode;
        // Holds the message as received, not the form MatchChat.Shown puts on screen, and this is
        // what the report modal gets.
        message = row.message;
        if (!ownRow && gameCode.Length > 0)
            reportButton?.gameObject.SetActive(!manager.Services.ChatMarks.IsReported(gameCode));
    }

    public void OpenReportModal()
    {
        // An empty code marks a notice or a row whose player was not found, and neither can be
        // reported.
        if (gameCode.Length > 0)
            this.Service<ModalManager>()?.OpenChatReportConfirmModal(gameCode, message);
    }
}
