using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>A blocking wait message; it appears and goes at once and is closed by whoever opened it.</summary>
public class LoaderModal : BaseModal
{
    public const string TemplateName = "LoaderModal";

    public LocaleLabel? message;

    public void Initialize(string message) => this.message?.SetLocaleText(message ?? "");

    public override void Show() => gameObject.SetActive(true);

    public override void Hide() => HideDone();
}
