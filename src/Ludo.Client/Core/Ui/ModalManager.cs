using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Net;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// Creates, caches, stacks, shows and closes the modal windows. Each modal resource name has one
/// live instance (named after the resource with "(Clone)" appended), built from its registered
/// template (<see cref="ModalCatalog"/>) and reused while the scene lasts. Open modals are children
/// of the scene's "Canvas/modal_layer"; each gets a stacking key larger than any handed out before,
/// and the largest key is the top of the stack. A change of the active scene (and <see cref="Reload"/>)
/// destroys them all; keys are never reused.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class ModalManager : Singleton<ModalManager>
{
    /// <summary>Where open modals live in every scene that shows them.</summary>
    public const string ModalLayerPath = "Canvas/modal_layer";

    public const string CloneSuffix = "(Clone)";

    /// <summary>The layer a scene puts under its root "Canvas", last (on top of the screen's own layers).</summary>
    public static SceneObject BuildModalLayer() => new("modal_layer", Place.Stretch);

    public int modalZOrder;
    public readonly Dictionary<int, BaseModal> activeModals = [];
    public readonly Dictionary<string, SceneObject> cachedModals = new(StringComparer.Ordinal);

    /// <summary>The invitation toast last opened, or none.</summary>
    public Component? gameToast;

    ModalServices? neighbours;

    /// <summary>The neighbours the standard dialogs and the input modal use: the running game's unless set.</summary>
    public ModalServices services
    {
        get => neighbours ??= this.Service<ModalServices>() ?? new ModalServices();
        set => neighbours = value;
    }

    Action<Scene, Scene>? sceneChanged;
    IDisposable? replacedLogin;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
            return;
        sceneChanged = OnActiveSceneChanged;
        SceneManager.activeSceneChanged += sceneChanged;
        replacedLogin = RouterLink.Current?.On<Wire.ConnectionReplaced>(_ => ShowReplacedLogin(new ReplacedLoginNotice()));
        if (WaitlistManager.Instance is { } waitlist)
            waitlist.IsModalOpen = () => Existing?.IsModalOpen() ?? false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (sceneChanged is not null)
            SceneManager.activeSceneChanged -= sceneChanged;
        sceneChanged = null;
        replacedLogin?.Dispose();
        replacedLogin = null;
    }

    /// <summary>The account signed in elsewhere: a stubborn dialog whose one button leaves the application.</summary>
    static void ShowReplacedLogin(ReplacedLoginNotice notice) =>
        Instance?.OpenCommonModal(new CommonModalParams
        {
            heading = notice.heading,
            message = notice.message,
            greenBtnName = notice.greenBtnName,
            stubborn = true,
            greenBtnAction = _ => notice.Close(),
        });

    // ----- instances and the stack -----

    /// <summary>The cached instance of the modal, built from its template when there is none (or it was destroyed); null when no template has that name.</summary>
    public SceneObject? GetModal(string modalName)
    {
        if (string.IsNullOrEmpty(modalName))
        {
            Debug.LogWarning("A modal without a name cannot be opened.");
            return null;
        }
        if (cachedModals.TryGetValue(modalName, out var cached) && !cached.IsDestroyed)
            return cached;
        cachedModals.Remove(modalName);
        var catalog = Catalog;
        var template = catalog?.Find(modalName);
        if (template is null)
        {
            Debug.LogWarning($"Modal \"{modalName}\" is not available: no template of that name is registered.");
            return null;
        }
        var made = Instantiate(template);
        if (!catalog!.Carries(modalName, made))
            Debug.LogError($"The template of modal \"{modalName}\" does not carry its {catalog.ComponentOf(modalName)?.Name}.");
        cachedModals[modalName] = made;
        return made;
    }

    /// <summary>Puts the modal on top of the stack under the modal layer and plays its entry.</summary>
    public void ShowModal(SceneObject? modal)
    {
        if (modal is null || modal.IsDestroyed)
            return;
        var baseModal = modal.GetComponent<BaseModal>();
        if (baseModal is null)
        {
            Debug.LogError($"\"{modal.name}\" has no modal component and cannot be shown.");
            return;
        }
        var layer = SceneObject.Find(ModalLayerPath);
        if (layer is null)
        {
            Debug.LogError($"\"{modal.name}\" cannot be shown: the scene has no \"{ModalLayerPath}\".");
            return;
        }
        if (modal.parent is null)
            modal.SetParent(layer, false);
        else if (GetModalIndex(modal) is var index and not -1)
            activeModals.Remove(index);
        activeModals[modalZOrder + 1] = baseModal;
        modal.SetSiblingIndex(modalZOrder + 1);
        modalZOrder++;
        baseModal.Show();
    }

    public int GetModalIndex(SceneObject? modal)
    {
        if (modal is null)
            return -1;
        foreach (var (key, m) in activeModals)
            if (!m.IsDestroyed && ReferenceEquals(m.gameObject, modal))
                return key;
        return -1;
    }

    public int GetModalIndex(BaseModal? modal) => modal is null || modal.IsDestroyed ? -1 : GetModalIndex(modal.gameObject);

    /// <summary>The largest key of an open modal, or -1.</summary>
    public int GetTopModalIndex()
    {
        Prune();
        int top = -1;
        foreach (var key in activeModals.Keys)
            if (key > top)
                top = key;
        return top;
    }

    public void CloseModal(int index)
    {
        if (!activeModals.TryGetValue(index, out var modal))
            return;
        try
        {
            if (!modal.IsDestroyed)
                modal.Hide();
        }
        finally
        {
            activeModals.Remove(index);
        }
    }

    public void CloseModal(BaseModal? modal)
    {
        if (GetModalIndex(modal) is var index and not -1)
            CloseModal(index);
    }

    public void CloseModal(SceneObject? modal)
    {
        if (GetModalIndex(modal) is var index and not -1)
            CloseModal(index);
    }

    /// <summary>Closes the first open modal (lowest key first) whose object is named <paramref name="modalName"/> + "(Clone)".</summary>
    public void CloseModalByName(string modalName)
    {
        var full = modalName + CloneSuffix;
        foreach (var key in activeModals.Keys.Order().ToArray())
        {
            var m = activeModals[key];
            if (!m.IsDestroyed && m.gameObject.name == full)
            {
                CloseModal(key);
                return;
            }
        }
    }

    public void CloseTopModal()
    {
        int top = GetTopModalIndex();
        if (top != -1)
            CloseModal(top);
    }

    /// <summary>
    /// The back key (Escape, as a phone's back key): the top modal closes unless it is stubborn, and a
    /// stubborn one answers the key itself (most ignore it). False when no modal is open.
    /// </summary>
    public bool BackPressed()
    {
        Prune();
        int top = GetTopModalIndex();
        if (top == -1)
            return false;
        var modal = activeModals[top];
        if (modal.IsStubborn())
            modal.OnBackWhileStubborn();
        else
            CloseModal(top);
        return true;
    }

    /// <summary>Enter: the top modal's default button is pressed. False when no modal is open or it has none.</summary>
    public bool EnterPressed()
    {
        Prune();
        int top = GetTopModalIndex();
        if (top == -1 || activeModals[top].DefaultButton() is not { } button)
            return false;
        button.onClick.Invoke();
        return true;
    }

    public void CloseCommonModal() => CloseModalByName(CommonModal.TemplateName);

    public void CloseLoaderModal() => CloseModalByName(LoaderModal.TemplateName);

    // ----- questions -----

    public bool IsModalOpen()
    {
        Prune();
        return activeModals.Count > 0;
    }

    public bool IsModalOpenByName(string modalName)
    {
        var full = modalName + CloneSuffix;
        return activeModals.Values.Any(m => !m.IsDestroyed && m.gameObject.name == full);
    }

    public bool IsTopModalStubborn()
    {
        int top = GetTopModalIndex();
        return top != -1 && activeModals[top].IsStubborn();
    }

    public bool IsGameToastOpen() => gameToast is { IsDestroyed: false } toast && toast.gameObject.parent is not null;

    public bool IsLbEventModalOpen() =>
        activeModals.Values.Any(m => !m.IsDestroyed && m.gameObject.name.Contains("LbEventLayer", StringComparison.Ordinal));

    /// <summary>Refills the open leaderboard-event layer, if one is open.</summary>
    public void ReinitializeLbEventModal(bool fetchList)
    {
        foreach (var key in activeModals.Keys.Order())
        {
            var m = activeModals[key];
            if (m.IsDestroyed || !m.gameObject.name.Contains("LbEventLayer", StringComparison.Ordinal))
                continue;
            Initialize(m.gameObject.GetComponent<ILbEventLayer>(), layer => layer?.Initialize(fetchList));
            return;
        }
    }

    /// <summary>A modal destroyed from outside is no longer open.</summary>
    void Prune()
    {
        foreach (var key in activeModals.Where(p => p.Value.IsDestroyed).Select(p => p.Key).ToArray())
            activeModals.Remove(key);
    }

    // ----- scene changes and sign-out -----

    void OnActiveSceneChanged(Scene previous, Scene next) => DropAll();

    /// <summary>The sign-out and start-up reset: every modal is destroyed; keys keep growing.</summary>
    public void Reload() => DropAll();

    void DropAll()
    {
        activeModals.Clear();
        foreach (var obj in cachedModals.Values.ToArray())
            Destroy(obj);
        gameToast = null;
        cachedModals.Clear();
    }

    // ----- standard dialogs -----

    /// <summary>
    /// True (and the no-internet dialog shown) when the device has no internet or, with
    /// <paramref name="checkRouter"/>, the router connection is not up and acknowledged. Callers give
    /// up their request when it answers true.
    /// </summary>
    public bool CanShowNetworkError(bool checkRouter)
    {
        if (services.internetReachable() && (!checkRouter || services.routerConnected()))
            return false;
        ShowNoInternet();
        return true;
    }

    /// <summary>The no-internet dialog: "check your internet connection and try again", closed with OKAY.</summary>
    public void ShowNoInternet() =>
        OpenCommonModal(new CommonModalParams
        {
            greenBtnName = "OKAY",
            redBtnName = "",
            heading = "NO_INTERNET",
            message = "NO_INTERNET_CHECK",
            stubborn = false,
            greenBtnAction = _ => CloseCommonModal(),
        });

    /// <summary>"Do you want to quit?": yes leaves the application, no closes the dialog.</summary>
    public void OpenGameQuit() =>
        OpenCommonModal(new CommonModalParams
        {
            redBtnName = "YES",
            greenBtnName = "NO",
            heading = "QUIT_QUES",
            message = "QUIT_MSG",
            stubborn = false,
            greenBtnAction = _ => CloseCommonModal(),
            redBtnAction = _ => services.quit(),
        });

    /// <summary>
    /// The chat-ban notice. The time left is counted from the player's stored ban end; a timed ban that
    /// has ended is cleared instead (level 0) and nothing is shown.
    /// </summary>
    public void ShowChatBan(int banLevel, DateTime banTimeLeft)
    {
        var user = services.user();
        int storedLevel = user?.banLevel ?? banLevel;
        DateTime storedEnd = user?.banTimeLeft ?? banTimeLeft;
        long remaining = 0;
        if (storedLevel != 3)
        {
            var left = ToUtc(storedEnd) - AppTime.Clock.GetUtcNow().UtcDateTime;
            if (left < TimeSpan.Zero)
            {
                if (user is not null)
                    user.banLevel = 0;
                return;
            }
            remaining = (long)left.TotalSeconds;
        }
        var locale = LocaleManager.Instance;
        string Text(string tag) => locale?.GetLocaleString(tag) ?? tag;
        string message = banLevel switch
        {
            1 or 2 => ReplaceTime(Text(banLevel == 1 ? "CHAT_BAN_1" : "CHAT_BAN_2"), (int)Math.Min(remaining, int.MaxValue), locale),
            _ => Text("CHAT_BAN_3"),
        };
        OpenCommonModal(new CommonModalParams
        {
            greenBtnName = "Close",
            redBtnName = "",
            heading = "BANNED",
            message = message,
            stubborn = true,
            greenBtnAction = _ => CloseCommonModal(),
        });
    }

    static string ReplaceTime(string text, int seconds, LocaleManager? locale)
    {
        var time = AppTime.FormatTime(seconds, 3, false);
        return locale?.GetLocaleReplace(text, "TIME_LEFT", time) ?? text.Replace("TIME_LEFT", time, StringComparison.Ordinal);
    }

    static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    // ----- the opener machinery -----

    ModalCatalog? Catalog => this.Service<ModalCatalog>();

    /// <summary>
    /// Shows the modal whose template carries a <typeparamref name="TModal"/> (the one such template
    /// registered) on top, then calls <paramref name="initialize"/> on it. Null when there is no such
    /// template.
    /// </summary>
    public TModal? Open<TModal>(Action<TModal>? initialize = null) where TModal : class
    {
        if (Catalog?.NameOf<TModal>() is not { } name)
        {
            Debug.LogWarning($"No modal template carries a {typeof(TModal).Name}, or more than one does: name the one to open.");
            return null;
        }
        return Open(name, initialize);
    }

    /// <summary>
    /// The opener's steps: the instance of <paramref name="resource"/>, its <typeparamref name="TModal"/>,
    /// shown on top (when the template carries a modal), and <paramref name="initialize"/> called on it,
    /// after the show or, with <paramref name="initializeFirst"/>, before. A resource without a template
    /// logs and does nothing; an initialiser that throws is reported and the modal stays shown.
    /// </summary>
    public TModal? Open<TModal>(string resource, Action<TModal>? initialize = null, bool initializeFirst = false) where TModal : class
    {
        var modal = GetModal(resource);
        if (modal is null)
            return null;
        var target = modal.GetComponent<TModal>();
        if (target is null)
        {
            Debug.LogError($"Modal \"{resource}\" has no {typeof(TModal).Name} component.");
            return null;
        }
        if (initializeFirst)
            Initialize(target, initialize);
        if (modal.GetComponent<BaseModal>() is not null)
            ShowModal(modal);
        if (!initializeFirst)
            Initialize(target, initialize);
        return target;
    }

    static void Initialize<TModal>(TModal target, Action<TModal>? initialize)
    {
        if (initialize is null)
            return;
        try
        {
            initialize(target);
        }
        catch (Exception e)
        {
            // As a failure in the screen's own lifecycle would be: reported, and the opener goes on.
            if (Engine.Current is { } engine)
                engine.Report(e);
            else
                Debug.LogException(e);
        }
    }
}
