using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>
/// The standard message dialog: a heading, a message and one or two buttons whose actions the caller
/// supplies (<see cref="CommonModalParams"/>). Two buttons stand side by side, red left and green
/// right; a single one is centred.
/// </summary>
public class CommonModal : BaseModal
{
    public const string TemplateName = "CommonModal";
    public const float SideBySideX = 125;

    public CommonModalParams currOptions = new();
    public LocaleLabel? redBtnName;
    public LocaleLabel? greenBtnName;
    public LocaleLabel? heading;
    public LocaleLabel? message;
    public Button? greenBtn;
    public Button? redBtn;

    protected override void Awake()
    {
        base.Awake();
        greenBtn?.onClick.AddListener(OnGreenBtnClicked);
        redBtn?.onClick.AddListener(OnRedBtnClicked);
        overlayButton?.onClick.AddListener(CloseByOverlay);
    }

    public void Initialize(CommonModalParams options)
    {
        currOptions = options ?? new CommonModalParams();
        stubborn = currOptions.stubborn;
        greenBtnName?.SetLocaleText(currOptions.greenBtnName ?? "");
        redBtnName?.SetLocaleText(currOptions.redBtnName ?? "");
        heading?.SetLocaleText(currOptions.heading ?? "");
        message?.SetLocaleText(currOptions.message ?? "");
        Layout(currOptions);
    }

    /// <summary>Enter answers with the green button, or with the red one when it is the only one shown.</summary>
    public override Button? DefaultButton() =>
        greenBtn is { } green && green.IsInteractable() ? green : redBtn is { } red && red.IsInteractable() ? red : null;

    /// <summary>Which buttons show and where (local x): both side by side, or the one that is meant centred.</summary>
    public void Layout(CommonModalParams options)
    {
        if (greenBtn is null || redBtn is null)
            return;
        var red = redBtn.transform;
        var green = greenBtn.transform;
        float redY = red.localPosition.Y, greenY = green.localPosition.Y;
        foreach (var b in new[] { redBtn, greenBtn })
        {
            b.gameObject.SetActive(true);
            b.enabled = true;
        }
        red.localPosition = new Vector3(-SideBySideX, redY, 0);
        green.localPosition = new Vector3(SideBySideX, greenY, 0);
        if (options.redBtnAction is not null && !string.IsNullOrEmpty(options.redBtnName))
        {
            if (options.greenBtnAction is not null && !string.IsNullOrEmpty(options.greenBtnName))
                return;
            greenBtn.gameObject.SetActive(false);
            red.localPosition = new Vector3(0, redY, 0);
        }
        else
        {
            redBtn.gameObject.SetActive(false);
            green.localPosition = new Vector3(0, greenY, 0);
        }
    }

    public void OnRedBtnClicked()
    {
        if (!IsOpen)
            return;
        AudioManager.Instance?.PlayEffect("click", 1);
        if (redBtn is not null)
            currOptions.redBtnAction?.Invoke(redBtn);
    }

    public void OnGreenBtnClicked()
    {
        if (!IsOpen)
            return;
        AudioManager.Instance?.PlayEffect("click", 1);
        if (greenBtn is not null)
            currOptions.greenBtnAction?.Invoke(greenBtn);
    }

    public override void OnBackWhileStubborn()
    {
        if (IsOpen)
            currOptions.backAction?.Invoke();
    }

    /// <summary>A tap on the dimmed area around the panel: closes without sound unless stubborn.</summary>
    public void CloseByOverlay()
    {
        if (IsOpen && !IsStubborn())
            CloseModal(false);
    }
}
