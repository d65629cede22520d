using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The countdown on the lobby's tournament entry, refreshed every second while the entry shows:
/// "STARTS" and the time left before a tournament opens, "ENDS" and the time left while one runs,
/// nothing otherwise. Its label is "tourn_timer/text_and_background/timer_text/text".
/// </summary>
public class TournamentTimer : Component
{
    public const string TimerPath = "tourn_timer";
    public const string LabelPath = "text_and_background/timer_text/text";

    public Sprite? enabledState, disableState;
    public Button? selfBtn;
    public Image? selfImage;

    /// <summary>The signed-in player's state; the user manager's unless set.</summary>
    internal Func<UserData?>? userSource;

    Coroutine? _routine;
    SceneObject? _timer;
    UserData? _user;

    protected override void OnEnable() => _routine = StartCoroutine(Countdown());

    protected override void OnDisable()
    {
        if (_routine != null)
            StopCoroutine(_routine);
        _routine = null;
    }

    IEnumerator Countdown()
    {
        while (true)
        {
            Refresh();
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>One pass of the countdown.</summary>
    public void Refresh()
    {
        _user ??= userSource != null ? userSource() : this.Service<UserManager>()?.GetUser();
        _timer ??= gameObject.FindChild(TimerPath);
        if (_user is not { } user)
            return;
        string text;
        if (user.tournStartTimeLeft != 0)
        {
            _timer?.SetActive(true);
            if (selfImage != null && disableState != null) selfImage.sprite = disableState;
            text = Localised("STARTS") + " " + AppTime.FormatTime((int)user.tournStartTimeLeft, 2, true);
        }
        else if (user.tournEndTimeLeft > 0)
        {
            text = Localised("ENDS") + " " + AppTime.FormatTime((int)user.tournEndTimeLeft, 2, true);
            if (selfImage != null && enabledState != null) selfImage.sprite = enabledState;
        }
        else
        {
            text = "";
            _timer?.SetActive(false);
        }
        if (_timer?.FindChild(LabelPath)?.GetComponent<Text>() is { } label)
            label.text = text;
    }

    string Localised(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    /// <summary>Puts the countdown on a tournament entry: a pill at its top with the label.</summary>
    public static SceneObject Attach(SceneObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var pill = new SceneObject(TimerPath, Place.Top(220, 40, y: 6))
        {
            new SceneObject("text_and_background", Place.Stretch)
            {
                LookStyle.Fill(new Color(0, 0, 0, 0.55f), 20),
                new SceneObject("timer_text", Place.Stretch)
                {
                    LookStyle.Value("text", Place.Fill(left: 8, right: 8), ModalLook.SmallSize - 4, color: Palette.Gold),
                },
            },
        };
        pill.SetActive(false);
        entry.Add(pill);
        entry.Add(new TournamentTimer { selfBtn = entry.GetComponent<Button>() });
        return entry;
    }
}
