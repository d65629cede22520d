using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Social;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>The automatic-play control of the own seat: shown instead of the name while the server plays the seat.</summary>
public class Auto : Component
{
    public Button? autoBtn;
    public SceneObject? spinner;
    public SceneObject? pointer;

    public bool IsShowing => gameObject.activeSelf;

    public void WaitMode()
    {
        ToggleButton(false);
        TogglePointer(false);
        ToggleSpinner(true);
    }

    public void EnabledMode()
    {
        gameObject.SetActive(true);
        ToggleButton(true);
        TogglePointer(true);
        ToggleSpinner(false);
    }

    public void Hide() => gameObject.SetActive(false);

    public void ToggleSpinner(bool on) => spinner?.SetActive(on);

    public void TogglePointer(bool on) => pointer?.SetActive(on);

    public void ToggleButton(bool on)
    {
        if (autoBtn != null)
            autoBtn.interactable = on;
    }
}

/// <summary>The team label of a seat ("A" for even seats, "B" for odd ones) and its dice-share mark.</summary>
public class TeamHandler : Component
{
    public Text? teamName1;
    public Text? teamName2;
    public SceneObject? diceSharing;
    public SceneObject? normalMode;

    public void SetTeam(int index)
    {
        string team = index % 2 == 0 ? "A" : "B";
        if (teamName1 != null)
            teamName1.text = team;
        if (teamName2 != null)
            teamName2.text = team;
        ToggleDiceShare(false);
        gameObject.SetActive(true);
    }

    public void ToggleDiceShare(bool show)
    {
        diceSharing?.SetActive(show);
        normalMode?.SetActive(!show);
    }

    public void Hide() => gameObject.SetActive(false);

    public void ShowDiceShareInfo() { }
}

/// <summary>The speech bubble of a seat panel: an emoji or a chat text for a few seconds.</summary>
public interface IPanelBubble
{
    void ShowEmoji(int id);
    void ShowMessage(string text);
    void Hide();
    void SetColor(Color color);
}

/// <summary>
/// The speech bubble over a seat: a chat text or an emoji that comes out of the player's picture,
/// stays for 2.5 s and hides. A new line while it shows starts it again from the picture.
/// </summary>
public class SpeechBubble : Component, IPanelBubble
{
    public const string EmojiFolder = "Sprites/Emoji/";
    public const float MoveTime = 0.35f;
    public const float HoldTime = 2.5f;

    /// <summary>How long a bubble shows.</summary>
    public const float ShowTime = MoveTime + HoldTime;

    /// <summary>The longest text a bubble shows; longer texts are cut.</summary>
    public const int MaxShown = 120;

    public Image? body;
    public Text? message;
    public Image? emoji;

    /// <summary>The player's picture the bubble comes out of; none: it grows where it stands.</summary>
    public SceneObject? photo;

    Vector3 endPos;
    bool initialised;

    /// <summary>Where the bubble sits beside a Ludo panel at each place on the screen.</summary>
    public static Vector2 GetLudoSpeechPos(int location) => location switch
    {
        0 => new Vector2(40, 140),
        1 => new Vector2(-135, 140),
        2 => new Vector2(-135, -140),
        3 => new Vector2(40, -140),
        _ => new Vector2(1, 1),
    };

    public bool IsShowing => gameObject.activeSelf;

    public string Shown => message is { gameObject.activeSelf: true } ? message.text : "";

    public void ShowEmoji(int id)
    {
        var sprite = id >= 1 && id <= 64 ? (this.Service<IEmojiArt>() ?? DrawnEmojis.Instance).Emoji(id) : null;
        if (sprite == null)
            return;
        if (emoji != null)
        {
            emoji.sprite = sprite;
            emoji.gameObject.SetActive(true);
        }
        message?.gameObject.SetActive(false);
        AnimateIn();
    }

    public void ShowMessage(string text)
    {
        if (message != null)
        {
            // Shown as sent, never read as markup; only a quick-chat tag is localised.
            var shown = text.Length > MaxShown ? text[..MaxShown] : text;
            var localised = AppLangHelper.IsFastChat(shown) ? LocaleManager.Instance?.GetLocaleString(shown) ?? shown : shown;
            message.text = AppLangHelper.HasArabicCharacters(localised) ? ArabicShaper.Shape(localised) : localised;
            message.gameObject.SetActive(true);
        }
        emoji?.gameObject.SetActive(false);
        AnimateIn();
    }

    void AnimateIn()
    {
        if (!initialised)
        {
            endPos = transform.localPosition;
            initialised = true;
        }
        gameObject.KillTweens();
        gameObject.SetActive(true);
        if (photo != null && !photo.IsDestroyed)
            transform.position = photo.transform.position;
        transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var move = Tweens.Sequence().SetTarget(gameObject);
        move.Append(transform.MoveLocal(endPos, MoveTime).Ease(Ease.OutBack));
        move.AppendInterval(HoldTime);
        move.AppendCallback(Hide);
        transform.ScaleTo(1, 0.3f).Ease(Ease.OutBack).SetTarget(gameObject);
        Ludo.Platform.Media.Audio.PlayOneShot("swoosh");
    }

    public void Hide()
    {
        gameObject.KillTweens();
        if (initialised)
            transform.localPosition = endPos;
        gameObject.SetActive(false);
    }

    public void SetColor(Color color)
    {
        if (body != null)
            body.color = color;
    }

    /// <summary>Changes nothing: the bubble keeps the seat colour it was given.</summary>
    public void SetBubbleColor(Color color) { }
}

/// <summary>Emoji pictures by number (1 and up), as the speech bubbles show them.</summary>
public interface IEmojiArt
{
    Sprite? Emoji(int id);
}

/// <summary>The emoji pictures drawn in code, made once each.</summary>
public sealed class DrawnEmojis : IEmojiArt
{
    public static readonly DrawnEmojis Instance = new();

    readonly Dictionary<int, Sprite> emojis = new();

    public Sprite? Emoji(int id)
    {
        lock (emojis)
        {
            // Painted when first sized or drawn, and again should its texture have gone while it was not shown.
            if (!emojis.TryGetValue(id, out var sprite))
                emojis[id] = sprite = Sprite.WhenNeeded("e_" + id, () => Ludo.Platform.Media.Painters.Emoji(id - 1));
            return sprite;
        }
    }
}

/// <summary>What the profile modal shows of a player seen in a match.</summary>
public sealed class ProfileModalData
{
    public string profileName = "";
    public long gamesWon;
    public int gamesPlayed;
    public float winRate;
    public int winStreak;
    public int twoPlayerWins;
    public int fourPlayerWins;
    public int teamWins;
    public int privateGameWins;
    public long currentGold;
    public string avatarId = "";
    public string countryCode = "";
    public string levelInfo = "";
    public int killCount;
    public int titanBadge;
    public int tournamentWon;
    public bool canEdit;
    public string gameCode = "";
    public int index;
    public string fbid = "";
    public string userId = "";
    public bool canAddBuddy;
    public bool canRemoveBuddy;
    public string clubName = "";
    public int badgeID;
    public int designation;
}
