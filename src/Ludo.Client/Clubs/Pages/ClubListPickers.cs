using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Pages;

/// <summary>The code marked as chosen in one list picker, shared by all of its rows (rows that scroll in later read it).</summary>
public sealed class ChosenCode
{
    public string active = "";
}

/// <summary>A row of a list picker: its code and shown name, and the picker's chosen code.</summary>
public abstract class CodeScrollData : BaseScrollData
{
    public abstract string Code { get; }

    public abstract string Name { get; }

    public abstract ChosenCode Chosen { get; }
}

/// <summary>A club language offered by the picker.</summary>
public sealed class LanguageScrollData : CodeScrollData
{
    public string languageCode = "";
    public string languageName = "";
    public ChosenCode activeLanguage = new();

    public override string Code => languageCode;

    public override string Name => languageName;

    public override ChosenCode Chosen => activeLanguage;
}

/// <summary>A country offered by the picker.</summary>
public sealed class CountryScrollData : CodeScrollData
{
    public string countryCode = "";
    public string countryName = "";
    public ChosenCode activeCountry = new();

    public override string Code => countryCode;

    public override string Name => countryName;

    public override ChosenCode Chosen => activeCountry;
}

/// <summary>
/// A row of a list picker: its name and a toggle. The chosen row is on and cannot be switched off by
/// a second tap; switching another row on raises the picker's toggle event with the row's code.
/// </summary>
public abstract class CodeScrollItem : BaseScrollItem
{
    public const float Width = 560, Height = 100;

    public Text? nameText;
    public AnyLangSupport? nameLang;
    public Toggle? toggle;
    public RectTransform? rowRect;
    public string code = "";

    /// <summary>The event this row raises when it is switched on.</summary>
    protected abstract string ToggleEvent { get; }

    public override float GetHeight() => rowRect?.sizeDelta.Y ?? Height;

    public override float GetWidth() => rowRect?.sizeDelta.X ?? Width;

    public override void Initialise() => rowRect = transform;

    public override void SetInfo(BaseScrollData data)
    {
        if (data is not CodeScrollData row) return;
        code = row.Code;
        if (nameLang != null) nameLang.SetLangText(row.Name);
        else if (nameText != null) nameText.text = row.Name;
        ShowCode(code);
        UpdateToggle(row.Chosen.active);
    }

    /// <summary>What else the row shows of its code.</summary>
    protected virtual void ShowCode(string rowCode) { }

    public void UpdateToggle(string selected)
    {
        if (toggle == null) return;
        bool chosen = code == selected;
        toggle.SetIsOnWithoutNotify(chosen);
        toggle.interactable = !chosen;
    }

    public void OnToggle(bool state)
    {
        if (state) this.Service<EventManager>()?.TriggerEvent(ToggleEvent, code);
    }

    /// <summary>The row: a card the width of the list with the name, an optional picture at the left and the toggle's ring at the right.</summary>
    protected static SceneObject Build<T>(T item, SceneObject? picture) where T : CodeScrollItem
    {
        float nameLeft = picture is null ? 28 : 120;
        var mark = new Image(Palette.Gold) { cornerRadius = 15, raycastTarget = false };
        var back = new Image(LookStyle.CardBack) { cornerRadius = ModalLook.PanelRadius };
        var root = new SceneObject("item", new Place(new(0, 1), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(Width, Height)))
        {
            new SceneObject("back", Place.Fill(margin: 5)) { back, new Toggle { graphic = mark, targetGraphic = back }.Keep(out var toggle) },
            LookStyle.Value("name", Place.Fill(left: nameLeft, right: 100), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft).Keep(out var name).With<AnyLangSupport>(),
            new SceneObject("ring", Place.Right(48, 48, x: -28))
            {
                LookStyle.Fill(Color.white with { a = 0.85f }, 24),
                new SceneObject("hole", Place.Fill(margin: 5)) { LookStyle.Fill(Palette.Darker(LookStyle.CardBack, 0.3f), 19) },
                new SceneObject("mark", Place.Fill(margin: 9)) { mark },
            },
        };
        if (picture is not null) root.Add(picture);
        item.nameText = name.GetComponent<Text>();
        item.nameLang = name.GetComponent<AnyLangSupport>();
        item.toggle = toggle;
        toggle.onValueChanged.AddListener(item.OnToggle);
        root.Add(item);
        return root;
    }
}

public sealed class LanguageScrollItem : CodeScrollItem
{
    protected override string ToggleEvent => EventNames.ClublangToggle;

    public Text? languageName => nameText;

    public string languageCode => code;

    public static SceneObject Build() => Build(new LanguageScrollItem(), null);
}

public sealed class CountryScrollItem : CodeScrollItem
{
    public Image? countryFlag;

    protected override string ToggleEvent => EventNames.CountryToggle;

    public Text? countryName => nameText;

    public string countryCode => code;

    /// <summary>The flag of a plain country code; anything else from the wire gets the neutral flag.</summary>
    protected override void ShowCode(string rowCode)
    {
        if (countryFlag != null) countryFlag.sprite = FlagOf(rowCode);
    }

    public static Sprite FlagOf(string? code) =>
        SpriteLibrary.Get("Sprites/Flags/flag_" + (SettingsModal.IsCountryCode(code) ? code : "xx"));

    public static SceneObject Build()
    {
        var item = new CountryScrollItem();
        var flag = new SceneObject("flag", Place.Left(76, 52, x: 26)) { new Image(FlagOf(null)) { preserveAspect = true, raycastTarget = false }.Keep(out var image) };
        item.countryFlag = image;
        return Build(item, flag);
    }
}

/// <summary>
/// What the two list pickers share: the rows, the pending choice against the one in force when the
/// picker opened, and the save button, enabled only while the two differ. Each opening starts from
/// the choice in force, so a row tapped but not saved earlier is forgotten.
/// </summary>
public abstract class CodeListModal : BaseModal
{
    public const int Rows = 9;

    public SimpleScrollView? scrollView;
    public SceneObject? saveBtn;

    protected string pending = "", selected = "";
    protected ChosenCode chosen = new();

    /// <summary>The event the rows raise when tapped.</summary>
    protected abstract string ToggleEvent { get; }

    protected AppPlayerPrefsStore? Prefs => this.Service<AppPlayerPrefsStore>();

    protected ConfigManager? Config => this.Service<ConfigManager>();

    protected override void OnEnable() => this.Service<EventManager>()?.StartListening(ToggleEvent, Toggled);

    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(ToggleEvent, Toggled);

    /// <summary>Shows the rows, <paramref name="first"/> at the top and chosen.</summary>
    protected void Fill(string first, List<BaseScrollData> rows)
    {
        selected = pending = first;
        chosen = new ChosenCode { active = first };
        foreach (var row in rows.OfType<LanguageScrollData>()) row.activeLanguage = chosen;
        foreach (var row in rows.OfType<CountryScrollData>()) row.activeCountry = chosen;
        EnableSave(false);
        scrollView?.SetData(rows);
    }

    /// <summary>A row tapped: it becomes the pending choice and every row shown follows.</summary>
    protected void Toggled(EventData? e)
    {
        if (e is not EventDataStr { value: { } code } || code == pending) return;
        pending = code;
        EnableSave(pending != selected);
        foreach (var row in scrollView?.GetScrollItems() ?? [])
            if (row is CodeScrollItem item) item.UpdateToggle(pending);
        chosen.active = pending;
    }

    protected void EnableSave(bool on)
    {
        if (saveBtn == null) return;
        if (saveBtn.GetComponent<Button>() is { } button) button.interactable = on;
        ModalLook.ShowButtonState(saveBtn, ModalLook.Green, on);
    }

    /// <summary>The picker: a heading, the list and the save button.</summary>
    protected static SceneObject Build<T>(string name, string headingTag, Func<SceneObject> row, Action<T> save) where T : CodeListModal, new()
    {
        var port = ClubListLook.SimpleList(CodeScrollItem.Width, Rows, row, side: 30, top: 112, bottom: 140);
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        var saveButton = ModalLook.Button("save_btn", Place.Bottom(280, 90, y: 32), ModalLook.Green, out var tap, out _, "SAVE");
        return new SceneObject(name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(620, 1040,
            [
                ModalLook.Label("heading", Place.Top(440, 70, y: -24), ModalLook.HeadingSize, bold: true, tag: headingTag, color: Palette.Gold),
                port,
                saveButton,
                close,
            ]).Keep(out var panel),
        }.With<T>(m =>
        {
            m.Frame(panel, dim, around);
            m.scrollView = port.GetComponent<SimpleScrollView>();
            m.saveBtn = saveButton;
            tap.onClick.AddListener(() => save(m));
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}

/// <summary>The club language picker ("ChooseLanguageModal"): the language in force first, then every other language of the table.</summary>
public sealed class ChooseClubLangModal : CodeListModal, IChooseClubLangModal
{
    public const string TemplateName = "ChooseLanguageModal";

    protected override string ToggleEvent => EventNames.ClublangToggle;

    public string tempLang => pending;

    public string selectedLang => selected;

    public void Initialize()
    {
        var map = Config?.GetLanguageMap() ?? new Dictionary<string, string>();
        var first = (this.Service<LocaleManager>()?.GetCurrLangStr() ?? "EN").ToUpperInvariant();
        if (Prefs?.GetString(Account.Prefs.ClubLang) is { Length: > 0 } stored) first = stored;
        var rows = new List<BaseScrollData> { new LanguageScrollData { languageCode = first, languageName = map.GetValueOrDefault(first) ?? first } };
        foreach (var language in Config?.GetLanguageConfig().languages ?? [])
            if (language is { code: { Length: > 0 } code } && code != first)
                rows.Add(new LanguageScrollData { languageCode = code, languageName = language.nativeName ?? language.name ?? code });
        Fill(first, rows);
    }

    public void LanguageToggled(EventData? e) => Toggled(e);

    public void SaveLangChange()
    {
        this.Service<EventManager>()?.TriggerEvent(EventNames.ClublangUpdated, chosen.active);
        Prefs?.SetString(Account.Prefs.ClubLang, chosen.active);
        CloseModal();
    }

    public static SceneObject Template() => Build<ChooseClubLangModal>(TemplateName, "CHOOSE_LANGUAGE", LanguageScrollItem.Build, m => m.SaveLangChange());
}

/// <summary>
/// The country picker ("ChooseCountryModal"), for a club page or for the player's own country from
/// the settings: the country in force first, then every other country of the table.
/// </summary>
public sealed class ChooseCountryModal : CodeListModal, IChooseCountryModal
{
    public const string TemplateName = "ChooseCountryModal";

    public bool calledFromClubPage;

    protected override string ToggleEvent => EventNames.CountryToggle;

    public string tempCountry => pending;

    public string selectedCountry => selected;

    public void CountryToggled(EventData? e) => Toggled(e);

    public void Initialize(bool calledFromClubPage)
    {
        this.calledFromClubPage = calledFromClubPage;
        string own = this.Service<UserManager>()?.GetUser()?.countryCode ?? "";
        var first = calledFromClubPage ? Prefs?.GetString(Account.Prefs.ClubCountry) ?? "" : own;
        // A club page with no country stored yet starts from the player's own; with none at all
        // there is no chosen row to head the list.
        if (first.Length == 0) first = own;
        var head = new CountryScrollData { countryCode = first, countryName = first };
        var rows = new List<BaseScrollData>();
        if (first.Length > 0) rows.Add(head);
        foreach (var country in Config?.GetCountryConfig().countries ?? [])
        {
            if (country is not { code: { Length: > 0 } code }) continue;
            if (code == first) head.countryName = country.name ?? code;
            else rows.Add(new CountryScrollData { countryCode = code, countryName = country.name ?? code });
        }
        if (head.countryName == first) head.countryName = Config?.GetCountryNameByCode(first) ?? first;
        Fill(first, rows);
    }

    /// <summary>
    /// Announces the new country and keeps it for the club pages; for the player's own country it is
    /// also sent and taken at once, and announced again without a code so the settings redraw it.
    /// Nothing changes while there is no connection for the player's own country.
    /// </summary>
    public void SaveCountryChange()
    {
        var bus = this.Service<EventManager>();
        var code = pending;
        if (!calledFromClubPage && this.Service<ModalManager>()?.CanShowNetworkError(true) == true) return;
        bus?.TriggerEvent(EventNames.CountryUpdated, code);
        Prefs?.SetString(Account.Prefs.ClubCountry, code);
        if (!calledFromClubPage)
        {
            this.Service<EconomyRequests>()?.ChangeCountry(code);
            bus?.TriggerEvent(EventNames.CountryUpdated);
        }
        CloseModal();
    }

    public static SceneObject Template() => Build<ChooseCountryModal>(TemplateName, "CHOOSE_COUNTRY", CountryScrollItem.Build, m => m.SaveCountryChange());
}
