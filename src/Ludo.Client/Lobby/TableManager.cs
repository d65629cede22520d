/*
 * Switches the lobby between its pages and moves the bottom menu's highlight. Most open methods
 * follow one path: return if the page is already showing, set the highlight's target, hide all
 * pages with setDisableAll, then show the wanted page and record it in activePage. Since
 * setDisableAll also resets the head-up bar and the home buttons, a page that wants them otherwise
 * must change them after that call. Update then glides the highlight to the target over the
 * following frames, independently of the page change.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Lobby;

/// <summary>
/// The lobby's page switcher ("Canvas/ui_layer/tabular_layer"): one of five pages (home, friends,
/// store, pick a card, club) with the head-up bar, and the bottom menu's highlight that glides to
/// the tab of the page shown. A page a later feature brings that is not in the scene is skipped.
/// </summary>
public class TableManager : Component
{
    public const string Path = "Canvas/ui_layer/tabular_layer";

    public enum PageType { HomePage = 0, FriendsPage = 1, StorePage = 2, pickCardPage = 3, clubPage = 4 }

    /// <summary>
    /// Places on the highlight's track, from 0 at one end to 1 at the other in steps of 0.25. Their
    /// order is friends, club, home, pick a card, store, which differs from the numbers of
    /// PageType.
    /// </summary>
    public const float FriendsStamp = 0f, ClubStamp = 0.25f, HomeStamp = 0.5f, PickCardStamp = 0.75f, StoreStamp = 1f;

    /// <summary>How far the highlight moves towards its target each frame.</summary>
    public const float HighlightFactor = 0.2f;

    public SceneObject? simpleFriendList, friendsModal, storePage, main, pickCard, club, magicRollLayer, headUpLayer, onScreenBtn;

    /// <summary>The bottom menu, hidden under the magic-roll screen.</summary>
    public SceneObject? bottomMenu;

    /// <summary>The bottom menu's highlight: its x position follows <see cref="timeStamp"/> between <see cref="highlightFrom"/> and <see cref="highlightTo"/>.</summary>
    public SceneObject? bottomMenuHighlight;

    public float highlightFrom, highlightTo;

    /// <summary>
    /// The highlight's present place and the place it is heading for. Open methods change only the
    /// target; Update brings the other after it.
    /// </summary>
    public float timeStamp, targetTimeStamp;

    /// <summary>
    /// Records the last page opened. The open methods do not consult it: they test the page
    /// objects' own active flags.
    /// </summary>
    public PageType activePage;

    protected override void Start()
    {
        activePage = PageType.HomePage;
        // The store page is filled once here, since OpenStore only shows it and raises an event.
        storePage?.GetComponent<TableItem>()?.Initialize();
        // Setting both to the same value makes the highlight start at home without gliding there.
        timeStamp = targetTimeStamp = HomeStamp;
        PlaceHighlight();
    }

    protected override void Update()
    {
        // Covers a fifth of the remaining distance, so the glide slows as it nears the target:
        // from 0.5 towards 1 it goes 0.6, 0.68, 0.744.
        timeStamp += (targetTimeStamp - timeStamp) * HighlightFactor;
        PlaceHighlight();
    }

    /// <summary>
    /// Maps the stamp linearly onto the track and leaves Y alone. With highlightFrom 100 and
    /// highlightTo 500, stamp 0.25 gives X 200.
    /// </summary>
    void PlaceHighlight()
    {
        if (bottomMenuHighlight?.transform is not { } t)
            return;
        var at = t.anchoredPosition;
        t.anchoredPosition = at with { X = highlightFrom + (highlightTo - highlightFrom) * timeStamp };
    }

    /// <summary>
    /// Tests the object's own flag, not whether its parents are active; a missing page counts as
    /// not shown.
    /// </summary>
    static bool Shown(SceneObject? page) => page is { activeSelf: true };

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    ModalManager? Modals => this.Service<ModalManager>();

    public void OpenHome()
    {
        if (Shown(main))
            return;
        targetTimeStamp = HomeStamp;
        Click();
        setDisableAll();
        main?.SetActive(true);
        // Has to follow setDisableAll, which hides these buttons for every page.
        onScreenBtn?.SetActive(true);
        showItem(main);
        activePage = PageType.HomePage;
    }

    /// <summary>
    /// Shows one of two objects for the same page: the friend picker when the player is connected
    /// and has granted the friend list, otherwise the friends modal, which explains what is
    /// missing.
    /// </summary>
    public void OpenFriendList(FriendListType friendListType)
    {
        if (Shown(simpleFriendList) || Shown(friendsModal))
            return;
        // Checked before anything changes, so when neither object exists the current page and the
        // highlight stay as they are.
        if (simpleFriendList is null && friendsModal is null)
            return;
        targetTimeStamp = FriendsStamp;
        Click();
        activePage = PageType.FriendsPage;
        setDisableAll();
        headUpLayer?.SetActive(false);
        var users = this.Service<UserManager>();
        if (users?.IsFbConnected(true) == true && users.HasFriendListPermission())
        {
            simpleFriendList?.SetActive(true);
            friendsModal?.SetActive(false);
            var picker = simpleFriendList?.GetComponent<ISimpleFriendsModal>();
            if (friendListType == FriendListType.SendSpin)
                picker?.Initialize(FriendListType.SendSpin, "FRIENDS", "SPREAD_LOVE", "Send", "0");
            else if (friendListType == FriendListType.Challenge)
                picker?.Initialize(FriendListType.Challenge, "FRIENDS", "SPREAD_LOVE", "Challenge", "0");
            showItem(simpleFriendList);
            return;
        }
        simpleFriendList?.SetActive(false);
        friendsModal?.SetActive(true);
        var friends = friendsModal?.GetComponent<IFriendsModal>();
        // Connected here means only the friend-list permission is lacking, so that page is opened;
        // a player who is not connected, or a missing user manager, leads to the login benefits.
        if (users?.IsFbConnected(true) == true)
            friends?.InitViaType(FriendsPages.Permission, "");
        else
            friends?.InitViaType(FriendsPages.Benefits, "LOGIN_WITH_FB");
        showItem(friendsModal);
    }

    public void OpenStore(StoreType type)
    {
        if (storePage is null)
            return;
        if (!Shown(storePage))
        {
            targetTimeStamp = StoreStamp;
            Click();
            setDisableAll();
            storePage.SetActive(true);
            showItem(storePage);
            activePage = PageType.StorePage;
        }
        // Raised even when the store is already open, so a second call can still ask for another
        // section. On a fresh opening the page is active before the event goes out.
        this.Service<EventManager>()?.TriggerEvent(EventNames.OpenShopType, new EventDataInt { value = (int)type });
    }

    /// <summary>
    /// The click comes before the checks, so a refused press is still heard. Network, games played
    /// and the page's existence are tested in that order, and the highlight moves only once all
    /// have passed.
    /// </summary>
    public void OpenPickCard()
    {
        if (Shown(pickCard))
            return;
        Click();
        if (Modals?.CanShowNetworkError(true) == true)
            return;
        // One finished count of 1 is enough to unlock the page; a missing user or missing
        // statistics count as 0 and get the message.
        if ((this.Service<UserManager>()?.GetUser()?.gameStat?.gamesPlayed ?? 0) < 1)
        {
            var text = this.Service<Core.Locale.LocaleManager>()?.GetLocaleString("MAGIC_PICK_UNLOCK_MSG") ?? "MAGIC_PICK_UNLOCK_MSG";
            Modals?.OpenFloatMessage(text);
            return;
        }
        if (pickCard is null)
            return;
        targetTimeStamp = PickCardStamp;
        setDisableAll();
        headUpLayer?.SetActive(false);
        pickCard.SetActive(true);
        pickCard.GetComponent<TableItem>()?.Initialize();
        activePage = PageType.pickCardPage;
    }

    public void OpenClub()
    {
        if (Shown(club) || club is null)
            return;
        targetTimeStamp = ClubStamp;
        Click();
        setDisableAll();
        activePage = PageType.clubPage;
        showItem(club);
        // Must come after setDisableAll, which has just switched the bar on.
        headUpLayer?.SetActive(false);
    }

    public void OpenSetting() => Modals?.OpenSettingsModal();

    /// <summary>
    /// Opens a layer that is not one of the PageType pages, so activePage and the highlight's
    /// target keep their values. Hiding main also means OpenHome no longer takes the home page as
    /// already shown.
    /// </summary>
    public void OpenMagicRollLayer()
    {
        if (magicRollLayer is null)
            return;
        Click();
        main?.SetActive(false);
        headUpLayer?.SetActive(false);
        bottomMenu?.SetActive(false);
        magicRollLayer.SetActive(true);
        magicRollLayer.GetComponent<TableItem>()?.Initialize();
    }

    /// <summary>Brings in the page's <see cref="TableItem"/>; a page without one is simply shown.</summary>
    public static void showItem(SceneObject? page)
    {
        if (page is null)
            return;
        // Show switches the page on itself and adds its entry motion, so SetActive is needed only
        // for a page without a TableItem.
        if (page.GetComponent<TableItem>() is { } item)
            item.Show();
        else
            page.SetActive(true);
    }

    /// <summary>Hides every page, shows the head-up bar and hides the home page's own buttons.</summary>
    public void setDisableAll()
    {
        simpleFriendList?.SetActive(false);
        friendsModal?.SetActive(false);
        storePage?.SetActive(false);
        main?.SetActive(false);
        pickCard?.SetActive(false);
        club?.SetActive(false);
        // The default for a page. Friends, pick a card and club switch the bar off again after
        // this call.
        headUpLayer?.SetActive(true);
        onScreenBtn?.SetActive(false);
    }
}

/// <summary>The pages of the friends page that the lobby opens.</summary>
public static class FriendsPages
{
    public const int Benefits = 0;
    public const int Permission = 1;
    public const int InviteShare = 2;
}
