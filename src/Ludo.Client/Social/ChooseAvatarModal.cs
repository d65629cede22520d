/*
 * Lets the player pick an avatar from a grid and save it. The template builds one choice per
 * picture and wires the taps, and on waking the modal hands each choice its avatar id, matching
 * them by object name. A tap travels as an event carrying the id; the modal, listening only while
 * enabled, then marks the matching choice and compares the selection with the user's current id to
 * switch the save button. Saving sends the request, writes the id into the local user data, closes
 * the window and announces the change.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Economy;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Social;

/// <summary>One choice of the avatar picker: the picture of an avatar id, ringed green with a check mark when chosen.</summary>
public class AvatarButton : Component
{
    public static readonly Color Selected = new(0, 1, 0, 1);

    public FbAvatar? fbAvatar;
    public Image? checkMark;
    public Image? borderRing;
    public string selfAvatarId = "";
    public SceneObject? overlay;

    /// <summary>
    /// Returns the choice to its unmarked look, so a selection made before this call loses its
    /// mark. A null id is stored as an empty string, which keeps the later comparison with the
    /// selected id free of nulls.
    /// </summary>
    public void Initialise(string? avatarId)
    {
        checkMark?.gameObject.SetActive(false);
        selfAvatarId = avatarId ?? "";
        fbAvatar?.SetAvatarId(selfAvatarId);
        overlay ??= gameObject.FindChild("overlay");
        overlay?.SetActive(false);
        if (borderRing is not null) borderRing.color = Color.white;
    }

    /// <summary>The tap: tells the picker this id was chosen.</summary>
    public void OnSelected() => this.Service<EventManager>()?.TriggerEvent(EventNames.AvatarTap, selfAvatarId);

    public string GetAvatarId() => selfAvatarId;

    public void ToggleSelection(bool selected)
    {
        checkMark?.gameObject.SetActive(selected);
        overlay?.SetActive(selected);
        if (borderRing is not null) borderRing.color = selected ? Selected : Color.white;
    }
}

/// <summary>
/// The avatar picker: the player's own social picture first ("AvatarBtn1"), then the stock avatars
/// in list order ("AvatarBtn2", ...). Saving sends the choice to the user service, takes it at once
/// and tells the screens ("update-selfavatar").
/// </summary>
public class ChooseAvatarModal : BaseModal, IChooseAvatarModal
{
    public const string AVATAR_BTN = "AvatarBtn";

    public SceneObject? avatarContainer;
    public ButtonToggler? saveBtn;
    public string selectedAvatarId = "";

    /// <summary>
    /// Holds one delegate instance, so that OnDisable stops listening with the same one OnEnable
    /// registered.
    /// </summary>
    Action<EventData?>? _tapped;

    UserData? User => this.Service<UserManager>()?.GetUser();

    string CurrentAvatarId => User?.GetAvatarId() ?? "";

    protected override void Awake()
    {
        base.Awake();
        // Without a config manager the grid falls back to a single entry, the player's own
        // picture, with an empty id when there is no fbid.
        var buttons = this.Service<ConfigManager>()?.Builtin.GetAvatarButtons(User?.fbid) ?? [(AVATAR_BTN + 1, User?.fbid ?? "")];
        // The own choice shows the player's initials until the social picture is there (a guest has none).
        avatarContainer?.FindChild(AVATAR_BTN + 1)?.GetComponent<AvatarButton>()?.fbAvatar?.SetDefaultName(User?.GetName());
        foreach (var (name, id) in buttons)
            avatarContainer?.FindChild(name)?.GetComponent<AvatarButton>()?.Initialise(id);
    }

    protected override void OnEnable()
    {
        _tapped ??= AvatarSelected;
        this.Service<EventManager>()?.StartListening(EventNames.AvatarTap, _tapped);
    }

    protected override void OnDisable()
    {
        if (_tapped is not null) this.Service<EventManager>()?.StopListening(EventNames.AvatarTap, _tapped);
    }

    /// <summary>
    /// Call it after Awake has handed out the ids: the marks are set by comparing them, and
    /// Initialise would clear marks set earlier.
    /// </summary>
    public void Initialize() => SelectAvatar(CurrentAvatarId);

    public void AvatarSelected(EventData? data)
    {
        if (data is EventDataStr choice) SelectAvatar(choice.value ?? "");
    }

    /// <summary>
    /// Walks all the choices, so the previous mark goes as the new one appears. An id that no
    /// choice holds leaves the grid unmarked, and choices sharing an id are marked together.
    /// </summary>
    public void SelectAvatar(string? id)
    {
        selectedAvatarId = id ?? "";
        if (avatarContainer is not null)
            foreach (var child in avatarContainer.children)
                if (child.GetComponent<AvatarButton>() is { } button)
                    button.ToggleSelection(button.GetAvatarId() == selectedAvatarId);
        UpdateSaveBtn();
    }

    public void UpdateSaveBtn()
    {
        // Picking the current avatar again turns the button off, as there is nothing to save.
        bool enable = selectedAvatarId != CurrentAvatarId;
        saveBtn?.Toggle(enable);
        if (saveBtn is not null) ModalLook.ShowButtonState(saveBtn.gameObject, ModalLook.Green, enable);
    }

    public void OnSave()
    {
        if (selectedAvatarId == CurrentAvatarId) return;
        var links = this.Service<SocialFeature>()?.Links;
        // Missing links count as a network error: nothing is sent, the local id stays as it was
        // and the window remains open.
        if (links?.ShowsNetworkError() ?? true) return;
        links.Send(EconomyRequests.AvatarChangeRequest(selectedAvatarId));
        // The local id must change before the event below is raised, so that listeners reading the
        // user data find the new avatar.
        if (User is { } user) user.avatarId = selectedAvatarId;
        CloseModal();
        this.Service<EventManager>()?.TriggerEvent(EventNames.UpdateSelfavatar);
    }
}

/// <summary>The avatar picker's window: a grid of round choices, a save button and a close button.</summary>
public static class ChooseAvatarModalTemplate
{
    public const string Name = "ChooseAvatarModal";

    public const int Columns = 4;
    public const float Cell = 138, Picture = 112;
    public const float Width = 640;

    public static SceneObject Build()
    {
        // One is added for the player's own picture, which comes before the stock list; without a
        // list the grid still has that choice.
        int count = 1 + (ClientRoot.Get<ConfigManager>()?.Builtin.GetAvatarsList().avatars?.Length ?? 0);
        // Rounds up to whole rows: 9 choices give (9 + 3) / 4 = 3 rows, a grid 414 high and a
        // panel 714 high.
        int rows = (count + Columns - 1) / Columns;
        float gridHeight = rows * Cell;
        // The extra 300 covers the 120 above the grid and 180 below it, where the save button
        // takes up 36 to 124 from the bottom edge.
        float height = gridHeight + 300;
        var grid = new SceneObject("avatars", Place.Top(Columns * Cell, gridHeight, y: -120));
        for (int i = 0; i < count; i++)
            grid.Add(Choice(ChooseAvatarModal.AVATAR_BTN + (i + 1), i));
        var save = ModalLook.Button("save_btn", Place.Bottom(300, 88, y: 36), ModalLook.Green, out var saveButton, out _, "SAVE");
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, height,
            [
                LookStyle.Label("heading", Place.Top(Width - 200, 80, y: -26), ModalLook.HeadingSize, "CHOOSE_AVATAR", bold: true),
                grid,
                save,
                close,
            ]).Keep(out var panel),
        }.With<ChooseAvatarModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.avatarContainer = grid;
            m.saveBtn = save.AddComponent<ButtonToggler>();
            saveButton.onClick.AddListener(m.OnSave);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>
    /// Positions are measured from the grid's top centre to the middle of the cell. Index 5 is
    /// column 1, row 1: x = 138 + 69 - 276 = -69 and y = -138 - 69 = -207. The index counts from 0
    /// while the object names count from 1.
    /// </summary>
    static SceneObject Choice(string name, int index)
    {
        float x = (index % Columns) * Cell + Cell / 2 - Columns * Cell / 2;
        float y = -(index / Columns) * Cell - Cell / 2;
        var ring = new Image(Color.white) { cornerRadius = (Picture + 12) / 2 };
        var picture = FbAvatar.Build("picture", Place.Centre(Picture, Picture));
        var overlay = new SceneObject("overlay", Place.Centre(Picture, Picture)) { new Image(new Color(0, 0, 0, 0.35f)) { cornerRadius = Picture / 2, raycastTarget = false } };
        var check = new Image(SpriteLibrary.Get("glyph_check")) { raycastTarget = false, preserveAspect = true };
        // The button shares the ring's object, underneath the picture, overlay and check mark;
        // those have raycastTarget off so that they don't catch the tap meant for it.
        var button = new Button();
        return new SceneObject(name, Place.At(new(0.5f, 1), Cell, Cell, x, y))
        {
            new SceneObject("ring", Place.Centre(Picture + 12, Picture + 12)) { ring, button },
            picture,
            overlay,
            new SceneObject("check", Place.Centre(56, 56)) { check },
        }.With<AvatarButton>(b =>
        {
            b.fbAvatar = picture.GetComponent<FbAvatar>();
            b.borderRing = ring;
            b.checkMark = check;
            b.overlay = overlay;
            button.targetGraphic = ring;
            button.onClick.AddListener(b.OnSelected);
        });
    }
}
