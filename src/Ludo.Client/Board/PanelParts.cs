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

/// <summary>The panel's own speech bubble: a rounded card in the seat colour that pops up and hides after 3 s.</summary>
public class PanelBubble : Component, IPanelBubble
{
    public const float ShowTime = 3;

    public Image? body;
    public Text? message;
    public Image? emoji;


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
        Pop();
    }

    public void ShowMessage(string text)
    {
        if (message != null)
        {
            // Shown as sent; the text is never read as markup and long texts are cut.
            var shown = text.Length > 120 ? text[..120] : text;
            var localised = LocaleManager.Instance?.GetLocaleString(shown) ?? shown;
            message.text = AppLangHelper.HasArabicCharacters(localised) ? ArabicShaper.Shape(localised) : localised;
            message.gameObject.SetActive(true);
        }
        emoji?.gameObject.SetActive(false);
        Pop();
    }

    void Pop()
    {
        gameObject.KillTweens();
        gameObject.SetActive(true);
        transform.localScale = new Vector3(0.3f, 0.3f, 1);
        var seq = Tweens.Sequence().SetTarget(gameObject);
        seq.Append(transform.ScaleTo(1, 0.25f).Ease(Ease.OutBack));
        seq.AppendInterval(ShowTime);
        seq.AppendCallback(Hide);
    }

    public void Hide()
    {
        gameObject.KillTweens();
        gameObject.SetActive(false);
    }

    public void SetColor(Color color)
    {
        if (body != null)
            body.color = color;
    }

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
            if (!emojis.TryGetValue(id, out var sprite))
            {
                var img = Ludo.Platform.Media.Painters.Emoji(id - 1);
                emojis[id] = sprite = Sprite.FromPixels("e_" + id, img.Width, img.Height, img.Pixels);
            }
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
