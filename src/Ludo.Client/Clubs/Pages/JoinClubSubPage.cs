using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Net;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Pages;

/// <summary>
/// The club tab's page for a player without a club: the recommended clubs page by page, a search by
/// name, and the removal of clubs that can no longer be joined. Below the level needed for clubs it
/// shows the lock notice and asks for nothing.
/// </summary>
public class JoinClubSubPage : Component
{
    /// <summary>Seconds the join busy marker waits for a reply.</summary>
    public const float JoinWait = 7;

    public SceneObject? spinner, searchClanBtn, lockContainer, joinSpinner;
    public DynamicScrollView? clubScrollView;
    public InputField? searchField;
    public Locale? info;
    public Text? lockInfo;

    /// <summary>The clubs a page of the service holds.</summary>
    public const int PageSize = 20;

    /// <summary>Every recommended row received since the last reset; null before the first non-empty page.</summary>
    public List<BaseScrollData>? clubDataList;

    /// <summary>A request for a further page is on its way.</summary>
    public bool moreRequestSend;

    /// <summary>Recommended pages received since the last reset: the index of the next request.</summary>
    public int listIndex;

    public int deletedClubs;

    bool _started;
    Sequence? _joinWait;
    RouterLink? _link;
    Action? _joinAcked;

    (string, Action<EventData?>)[]? _listeners;

    UserData? User => this.Service<UserManager>()?.GetUser();
    ClubRequests? Requests => this.Service<ClubRequests>();
    EventManager? Bus => this.Service<EventManager>();

    /// <summary>The lock text, "CLUB_LOCKED" with the level needed.</summary>
    string LockText()
    {
        int level = this.Service<ConfigManager>()?.GetLevelForXp(User?.clubMinXPReq ?? 0) ?? 1;
        return this.Service<LocaleManager>()?.GetLocaleString("CLUB_LOCKED", "LEV_NO", level.ToString(CultureInfo.InvariantCulture)) ?? "CLUB_LOCKED";
    }

    public static bool IsLocked(UserData? user) => user is not null && user.xp < user.clubMinXPReq;

    protected override void OnEnable()
    {
        ReplyBound.On(spinner);
        if (!_started)
        {
            _started = true;
            info?.SetLocaleText("CLUB_RECOMMEND");
            moreRequestSend = false;
            joinSpinner?.SetActive(false);
            deletedClubs = 0;
        }
        if (IsLocked(User))
        {
            lockContainer?.SetActive(true);
            if (lockInfo != null) lockInfo.text = LockText();
            spinner?.SetActive(false);
            return;
        }
        lockContainer?.SetActive(false);
        _listeners =
        [
            (EventNames.SendClubupdate, _ => UpdateUserClub()),
            (EventNames.SendClubdataList, e => PopulateClubList((e as EventSendClubListData)?.list)),
            (EventNames.SearchClub, e => SearchClub((e as EventSendClubListData)?.list)),
            (EventNames.JoiningState, e => EnableJoiningState((e as EventDataStr)?.value)),
            (EventNames.RemoveClub, e => RemoveClubFromList((e as EventDataStr)?.value)),
        ];
        foreach (var (name, handler) in _listeners) Bus?.StartListening(name, handler);
        if (this.Service<RouterLink>() is { } link)
        {
            _link = link;
            _joinAcked ??= RouterJoinAckHandler;
            link.RouterJoinAckHandler += _joinAcked;
        }
        searchField?.SetTextWithoutNotify("");
        if (clubDataList is not null)
        {
            info?.SetLocaleText("CLUB_RECOMMEND");
            clubScrollView?.SetData([.. clubDataList]);
            spinner?.SetActive(false);
        }
        else RequestClubList();
        moreRequestSend = false;
    }

    protected override void OnDisable()
    {
        if (_listeners is { } listeners && Bus is { } bus)
            foreach (var (name, handler) in listeners) bus.StopListening(name, handler);
        _listeners = null;
        if (_link is { } link) link.RouterJoinAckHandler -= _joinAcked;
        _link = null;
    }

    static string DeviceLanguage()
    {
        var code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return code.Length == 2 && code != "iv" ? code.ToUpperInvariant() : "EN";
    }

    /// <summary>Asks for the page <see cref="listIndex"/> of the recommended clubs.</summary>
    public void RequestClubList()
    {
        spinner?.SetActive(true);
        Requests?.RequestClubList(DeviceLanguage(), listIndex);
    }

    /// <summary>The next page goes once the list is at its bottom, every page so far was full, no search text is typed and none is on its way.</summary>
    protected override void Update()
    {
        if (_listeners is null || clubScrollView is not { } view || clubDataList is not { } cache) return;
        if (this.Service<ClubManager>()?.GetClubData() is not null || !view.HasReachedBottom()) return;
        if (listIndex == 0 || (cache.Count + deletedClubs) / listIndex < PageSize) return;
        if (!string.IsNullOrEmpty(searchField?.text) || moreRequestSend) return;
        spinner?.SetActive(true);
        RequestClubList();
        moreRequestSend = true;
    }

    void PopulateClubList(List<Wire.Social.ClubData>? list)
    {
        spinner?.SetActive(false);
        var rows = (list ?? []).Select(c => (BaseScrollData)ClubScrollData.From(c)).ToList();
        if (rows.Count > 0)
        {
            if (listIndex == 0 || clubDataList is null)
            {
                clubDataList = [.. rows];
                clubScrollView?.SetData(rows);
            }
            else
            {
                clubDataList.AddRange(rows);
                clubScrollView?.AddDataToList(rows);
            }
            listIndex++;
            moreRequestSend = false;
            info?.SetLocaleText("CLUB_RECOMMEND");
        }
        else if (listIndex == 0) info?.SetLocaleText("CLUB_NOT_FOUND");
    }

    public void OnClickSearchBtn()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true) return;
        var text = searchField?.text ?? "";
        if (text.Trim().Length > 0)
        {
            spinner?.SetActive(true);
            Requests?.Search(text);
        }
        else if (clubDataList is not null)
        {
            clubScrollView?.SetData([.. clubDataList]);
            info?.SetLocaleText("CLUB_RECOMMEND");
        }
    }

    void SearchClub(List<Wire.Social.ClubData>? list)
    {
        spinner?.SetActive(false);
        searchClanBtn?.SetActive(true);
        var rows = (list ?? []).Select(c => (BaseScrollData)ClubScrollData.From(c)).ToList();
        info?.SetLocaleText(rows.Count == 0 ? "CLUB_NOT_FOUND" : "CLUB_FOUND");
        clubScrollView?.SetData(rows);
    }

    void UpdateUserClub()
    {
        clubDataList = null;
        moreRequestSend = false;
        listIndex = 0;
        deletedClubs = 0;
        joinSpinner?.SetActive(false);
    }

    /// <summary>After every router join: a page asked for on the old connection no longer blocks loading more.</summary>
    public void RouterJoinAckHandler()
    {
        spinner?.SetActive(false);
        deletedClubs = 0;
        moreRequestSend = false;
    }

    public void EnableJoiningState(string? value)
    {
        _joinWait?.Kill();
        if (value == "0")
        {
            joinSpinner?.SetActive(false);
            return;
        }
        joinSpinner?.SetActive(true);
        _joinWait = Tweens.Sequence();
        _joinWait.AppendInterval(JoinWait);
        _joinWait.AppendCallback(() => joinSpinner?.SetActive(false));
        _joinWait.SetTarget(gameObject);
    }

    /// <summary>
    /// A club that cannot be joined: the list shows every other row, the cache loses its last row of
    /// that club, and <see cref="deletedClubs"/> counts the rows that matched.
    /// </summary>
    public void RemoveClubFromList(string? code)
    {
        deletedClubs = 0;
        if (clubDataList is not { Count: > 0 } cache) return;
        int removal = -1;
        var shown = new List<BaseScrollData>();
        for (int i = 0; i < cache.Count; i++)
        {
            if (cache[i] is ClubScrollData c && c.clubCode == code)
            {
                deletedClubs++;
                removal = i;
            }
            else shown.Add(cache[i]);
        }
        if (removal < 0) return;
        cache.RemoveAt(removal);
        clubScrollView?.SetData(shown);
    }
}

/// <summary>The club tab's page that founds a club: name, open or closed, badge, country and language, for the price in gems.</summary>
public class CreateClubSubPage : Component
{
    public InputField? clubName;
    public Text? clubCountry, clubLang, creationCost;
    public Locale? clubType;
    public SetBadge? clubBadge;
    public Image? btn;
    public SceneObject? spinner;

    public string country = "", language = "";
    public int clubtype, badgeID = 1;
    public bool hasCreated;

    (string, Action<EventData?>)[]? _listeners;

    UserData? User => this.Service<UserManager>()?.GetUser();
    ConfigManager? Config => this.Service<ConfigManager>();
    ModalManager? Modals => this.Service<ModalManager>();

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    protected override void OnEnable()
    {
        _listeners =
        [
            (EventNames.CountryUpdated, e => CountryUpdate((e as EventDataStr)?.value)),
            (EventNames.UpdateSelfbadge, e => BadgeUpdate((e as EventDataInt)?.value ?? badgeID)),
            (EventNames.ClublangUpdated, e => LanguageUpdate((e as EventDataStr)?.value)),
        ];
        foreach (var (name, handler) in _listeners) this.Service<EventManager>()?.StartListening(name, handler);
        if (btn != null) btn.grayscale = false;
        hasCreated = false;
        clubType?.SetLocaleText("OPEN_CLUB");
        clubtype = Wire.Social.ClubType.OPEN;
        spinner?.SetActive(false);
        // A creation never answered: the spinner goes; the page still sends no second one.
        ReplyBound.On(spinner);
        country = User?.countryCode ?? "";
        language = (this.Service<LocaleManager>()?.GetCurrLangStr() ?? "EN").ToUpperInvariant();
        ShowCountry();
        ShowLanguage();
        if (this.Service<AppPlayerPrefsStore>() is { } prefs)
        {
            prefs.SetString(Prefs.ClubLang, language);
            prefs.SetString(Prefs.ClubCountry, country);
            prefs.SetString(Prefs.ClubBadge, "");
        }
        clubName?.SetTextWithoutNotify("");
        BadgeUpdate(1);
        if (creationCost != null) creationCost.text = (User?.clubCreationCost ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        if (_listeners is { } listeners && this.Service<EventManager>() is { } bus)
            foreach (var (name, handler) in listeners) bus.StopListening(name, handler);
        _listeners = null;
    }

    void ShowCountry()
    {
        if (clubCountry != null) clubCountry.text = Config?.GetCountryNameByCode(country) ?? country;
    }

    void ShowLanguage()
    {
        if (clubLang != null) clubLang.text = Config?.GetLanguageMap().GetValueOrDefault(language) ?? language;
    }

    // The settings' second announcement of the player's own country carries no code: the club's choice stays.
    void CountryUpdate(string? code)
    {
        if (code is null) return;
        country = code;
        ShowCountry();
    }

    void LanguageUpdate(string? code)
    {
        if (code is null) return;
        language = code;
        ShowLanguage();
    }

    void BadgeUpdate(int id)
    {
        badgeID = id;
        clubBadge?.SetBadgeIconByID(id);
    }

    public void OnClickLeftBtn()
    {
        Click();
        clubType?.SetLocaleText("OPEN_CLUB");
        clubtype = Wire.Social.ClubType.OPEN;
    }

    public void OnClickRightBtn()
    {
        Click();
        clubType?.SetLocaleText("CLOSE_CLUB");
        clubtype = Wire.Social.ClubType.CLOSE;
    }

    public void OpenChooseCountryModal()
    {
        Click();
        Modals?.OpenCountryChangeModal(true);
    }

    public void OpenChooseClubBadgeModal()
    {
        Click();
        Modals?.OpenChooseClubBadgeModal();
    }

    public void OpenChooseClubLangModal()
    {
        Click();
        Modals?.OpenChooseLanguageModal();
    }

    /// <summary>Founds the club once per showing of the page; a refusal made here shows its message and sends nothing.</summary>
    public void OnClickCreateClub()
    {
        if (hasCreated) return;
        Click();
        var refusal = this.Service<ClubRequests>()?.CreateClub(clubName?.text, clubtype, badgeID, country, language);
        if (refusal is not null)
        {
            if (refusal != "NO_INTERNET") Modals?.OpenFloatMessage(refusal);
            return;
        }
        spinner?.SetActive(true);
        hasCreated = true;
        if (btn != null) btn.grayscale = true;
    }

}
