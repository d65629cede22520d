using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>
/// The overlay while the user watches a match: it shrinks the board and the seats, shows who else
/// watches, lets the watcher send an emoji (then every emoji button rests for five seconds) and
/// leave.
/// </summary>
public class WatchingScreen : Component, IWatchingScreen
{
    public const float WAIT_TIME = 5.0f;
    public const string BoardPath = GameManager.BoardParentPath;
    public const string PlayerContainerPath = "Canvas/ui_layer/player_container";

    public SceneObject? topPanel;
    public SceneObject? bottomPanel;
    public WatcherHud? spectatorHud;
    public Button? closeBtn;

    /// <summary>Parent of the emoji buttons; each child has a picture "emoji" and a button "btn".</summary>
    public SceneObject? content;
    public Material? grayScale = Material.Grayscale;
    public SceneObject? boardContainer;
    public SceneObject? playerContainer;

    DateTimeOffset? _emojiBack;
    Action<EventData?>? _onAck;
    EventManager? _events;

    public bool IsVisible => gameObject.activeSelf;

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    public void SetCloseEnabled(bool enabled)
    {
        if (closeBtn != null)
            closeBtn.interactable = enabled;
    }

    /// <summary>The emoji buttons are resting after a send.</summary>
    public bool EmojisResting => _emojiBack != null;

    TimeProvider Clock => this.Service<TimeProvider>() ?? TimeProvider.System;

    protected override void OnEnable()
    {
        boardContainer = SceneObject.Find(BoardPath);
        playerContainer = SceneObject.Find(PlayerContainerPath);
        float s = ScaleAdjuster.IsTablet() ? 0.7f : 0.9f;
        foreach (var holder in new[] { boardContainer, playerContainer })
            if (holder != null)
                holder.transform.localScale = new Vector3(s, s, 1);
        SetCloseEnabled(true);
        _events = this.Service<EventManager>();
        _onAck ??= OnWatchingEnded;
        _events?.StartListening(EventNames.WatchingEnded, _onAck);
    }

    protected override void OnDisable()
    {
        foreach (var holder in new[] { boardContainer, playerContainer })
            if (holder != null && !holder.IsDestroyed)
                holder.transform.localScale = Vector3.One;
        if (_events != null && !_events.IsDestroyed && _onAck != null)
            _events.StopListening(EventNames.WatchingEnded, _onAck);
        _events = null;
    }

    protected override void Update()
    {
        if (_emojiBack is { } back && Clock.GetUtcNow() >= back)
        {
            _emojiBack = null;
            ToggleAllEmojiBtn(true);
        }
    }

    /// <summary>Fills the row from a room's list; an absent or empty list keeps the row as it is.</summary>
    public void Init(Spectator[]? spectators)
    {
        if (spectators is { Length: > 0 })
            spectatorHud?.Init(spectators);
    }

    public void AddSpectator(Spectator spectator)
    {
        if (spectator != null)
            spectatorHud?.AddSpectator(spectator);
    }

    public void RemoveSpectator(Spectator spectator)
    {
        if (spectator != null)
            spectatorHud?.RemoveSpectator(spectator.userId);
    }

    public void ShowEmoji(Emoji emoji)
    {
        if (emoji != null)
            spectatorHud?.ShowEmoji(emoji);
    }

    /// <summary>Sends an emoji as a watcher, rests the buttons and shows it on the own row at once.</summary>
    public void OnClickEmoji(int emojiNumber)
    {
        if (_emojiBack != null || emojiNumber is < 1 or > EmojiSet.Count)
            return;
        var emoji = new Emoji
        {
            activeIndex = -1,
            emoji = emojiNumber,
            spectatorId = this.Service<UserManager>()?.GetUser()?.id ?? "",
        };
        ToggleAllEmojiBtn(false);
        _emojiBack = Clock.GetUtcNow() + TimeSpan.FromSeconds(WAIT_TIME);
        this.Service<RouterLink>()?.SendMessageToRouter(new EmojiMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.Emoji,
            Payload = emoji,
        });
        spectatorHud?.ShowEmoji(emoji);
    }

    /// <summary>Asks to stop watching; the button rests until the answer.</summary>
    public void OnClickClose()
    {
        this.Service<GameManager>()?.Modules.Spectators.StopWatching();
        SetCloseEnabled(false);
    }

    public void OnWatchingEnded(EventData? data) => SetCloseEnabled(true);

    public void ToggleAllEmojiBtn(bool enabled)
    {
        if (content == null)
            return;
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (child.FindChild("emoji")?.GetComponent<Image>() is { } picture)
                picture.material = enabled ? null : grayScale;
            if (child.FindChild("btn")?.GetComponent<Button>() is { } button)
                button.interactable = enabled;
        }
    }
}
