/*
 * Shows one collection dice as a card and keeps it in step with the server's replies. Build makes
 * the scene tree and hands its parts to a NewDiceCard; SetNewDiceInfo then resets those parts to a
 * plain missing look and lets ShowCraftState or ShowBasicState change what the dice's state needs.
 * While the card is enabled, successful collect and craft replies for its own diceId alter it in
 * place, without another fill. CardShake sits on the inner object that holds the visible parts,
 * and the state methods start and stop it.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// One card of a collection page: the dice's poster, name and progress, in the look of its state
/// (locked, not found, in progress, ready, collected; on the craft page crafted, ready to craft, not
/// crafted). A tap opens the dice info. It follows the collect and craft replies of its own dice.
/// </summary>
public class NewDiceCard : Component
{
    /// <summary>
    /// The two faces stand in for each other: a fill starts with notFound shown, and ShowFound
    /// swaps them.
    /// </summary>
    public SceneObject? found, notFound;
    public Text? count, diceName, notFoundText;
    public SceneObject? craftText;
    /// <summary>
    /// checkMark is the badge's background image; switching its object also switches the glyph
    /// inside it.
    /// </summary>
    public Image? dicePoster, fillerBar, checkMark;
    public RectTransform? fillerBase;
    public SceneObject? anim, newBanner, spinner, lockIcon;
    public CardShake? shakeAnimator;

    /// <summary>
    /// The dice's packed face counts, read through FaceCountWord. It stays 0 on the craft page and
    /// for locked or not found dice.
    /// </summary>
    public long diceValue;
    public string diceId = "";
    public NewDiceInfoType diceType;

    /// <summary>
    /// Colours of the dice's name, not of a button: btnEnable for a dice that is held, btnDisable
    /// until then.
    /// </summary>
    public Color btnEnable = new(0.44f, 0.28f, 0.27f, 1);
    public Color btnDisable = new(0.34f, 0.30f, 0.30f, 1);

    readonly LobbyListeners _listening = new();

    UserManager? Users => this.Service<UserManager>();

    string Localised(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    /// <summary>
    /// Listening lasts only while the card is enabled, so a disabled card misses replies and shows
    /// them only after its next fill.
    /// </summary>
    protected override void OnEnable()
    {
        _listening.On(this.Service<EventManager>(), EventNames.CollectDiceAck, OnCollectAck)
            .On(this.Service<EventManager>(), EventNames.CraftDiceAck, OnCraftAck);
    }

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>Fills the card with a dice of a page of <paramref name="type"/>.</summary>
    public void SetNewDiceInfo(string diceNm, string dicenewId, NewDiceInfoType type)
    {
        // The type is stored because OpenDiceInfo passes it on to choose the modal's view.
        diceType = type;
        var model = this.Service<DiceRequests>()?.Model();
        var config = model?.Config;
        ShowPoster(dicenewId);

        // Everything a state can switch on is switched off first, since the state methods set only
        // what differs from this missing look. Without the reset, a card filled a second time
        // could keep the previous dice's lock, banner or check. The shake is left to the state
        // methods.
        if (anim != null) anim.SetActive(false);
        diceId = dicenewId;
        diceValue = 0;
        Show(checkMark, false);
        notFound?.SetActive(true);
        found?.SetActive(false);
        newBanner?.SetActive(false);
        lockIcon?.SetActive(false);
        craftText?.SetActive(false);
        ShowProgressBar(true);
        SetBar(0);
        // The label starts at "0/6"; only a found basic dice replaces it with its own count.
        if (count != null) count.text = "0/" + FaceCountWord.Faces.ToString(CultureInfo.InvariantCulture);
        if (diceName != null)
        {
            diceName.text = diceNm;
            diceName.color = btnDisable;
        }
        if (dicePoster != null)
        {
            dicePoster.grayscale = false;
            // A premium dice's poster is drawn a little larger, at 0.9 against 0.8 for the others.
            dicePoster.transform.localScale = new Vector3(config.IsPremium(dicenewId) ? 0.9f : 0.8f);
        }
        if (notFoundText != null) notFoundText.text = Localised("NOT_FOUND");

        // With no collection model the state is unknown, so the card keeps the missing look set
        // above.
        if (model is null) return;
        if (type == NewDiceInfoType.Craft)
            ShowCraftState(model);
        else if (type is NewDiceInfoType.Basic or NewDiceInfoType.Request)
            ShowBasicState(model, type);
    }

    /// <summary>
    /// Picks the look of a craft dice from the model. No case shows progress, as such a dice is
    /// either made or not.
    /// </summary>
    void ShowCraftState(DiceCollectionModel model)
    {
        switch (model.CraftState(diceId))
        {
            case NewDiceCardState.Crafted:
                ShowFound();
                ShowProgressBar(false);
                Show(checkMark, true);
                if (diceName != null) diceName.color = btnEnable;
                newBanner?.SetActive(model.IsNew(diceId));
                shakeAnimator?.Stop();
                break;
            case NewDiceCardState.ReadyToCraft:
                // The shake and the craft label together invite the tap; the found face is used
                // although the dice is not made yet.
                shakeAnimator?.Shake();
                if (dicePoster != null) dicePoster.grayscale = false;
                ShowFound();
                craftText?.SetActive(true);
                ShowProgressBar(false);
                Show(checkMark, false);
                newBanner?.SetActive(false);
                break;
            default:
                // The not found face from the reset stays; only the poster turns grey.
                if (dicePoster != null) dicePoster.grayscale = true;
                // A craft dice is made whole: there are no faces to count towards it.
                ShowProgressBar(false);
                shakeAnimator?.Stop();
                break;
        }
    }

    /// <summary>
    /// Picks the look of a basic dice. Locked, NotFound and Empty return early on the missing face;
    /// the states after the switch are those of a dice with faces to show.
    /// </summary>
    void ShowBasicState(DiceCollectionModel model, NewDiceInfoType type)
    {
        var state = model.BasicState(diceId);
        switch (state)
        {
            case NewDiceCardState.Locked:
                if (dicePoster != null) dicePoster.grayscale = true;
                lockIcon?.SetActive(true);
                // The level replaces the plain not found text, for example the localised UNLOCK_AT
                // followed by " Lvl 5".
                if (notFoundText != null)
                    notFoundText.text = Localised("UNLOCK_AT") + " Lvl " + model.UnlockLevel(diceId).ToString(CultureInfo.InvariantCulture);
                shakeAnimator?.Stop();
                return;
            case NewDiceCardState.NotFound:
                // The request page asks for faces of dice not found yet: they are drawn in colour there.
                if (dicePoster != null) dicePoster.grayscale = type != NewDiceInfoType.Request;
                shakeAnimator?.Stop();
                return;
            case NewDiceCardState.Empty:
                // An Empty dice has its word read, yet keeps the grey poster, the missing face and
                // the "0/6" label.
                diceValue = Word(diceId);
                if (dicePoster != null) dicePoster.grayscale = true;
                shakeAnimator?.Stop();
                return;
        }
        diceValue = Word(diceId);
        // Counts distinct faces and not copies, so the label reads "4/6" with four different faces
        // held, however many spares there are.
        int owned = FaceCountWord.OwnedFaces(diceValue);
        ShowFound();
        if (count != null) count.text = owned.ToString(CultureInfo.InvariantCulture) + "/" + FaceCountWord.Faces.ToString(CultureInfo.InvariantCulture);
        if (diceName != null) diceName.color = btnEnable;
        shakeAnimator?.Stop();
        if (fillerBar == null) return;
        SetBar(owned);
        // A collected dice trades its bar and count for the check badge.
        if (state == NewDiceCardState.Collected)
        {
            ShowProgressBar(false);
            Show(checkMark, true);
        }
        else if (state == NewDiceCardState.Ready)
        {
            anim?.SetActive(true);
            // The glow shows on both pages, but the wobble is kept to the Basic page, where a
            // finished dice waits to be collected.
            if (type == NewDiceInfoType.Basic) shakeAnimator?.Shake();
        }
    }

    /// <summary>
    /// Gives 0, a word without faces, when there is no user yet or the user has no entry for the
    /// dice.
    /// </summary>
    long Word(string id) => Users?.GetUser()?.myDices.GetValueOrDefault(id) ?? 0;

    /// <summary>The painted poster at once; the downloaded one, when it comes, in its place.</summary>
    void ShowPoster(string id)
    {
        if (dicePoster != null) dicePoster.sprite = DiceArt.DefaultPoster;
        spinner?.SetActive(false);
        DiceArt.RequestPoster(this, id, sprite =>
        {
            // The picture may come after the card was filled with another dice; comparing the id
            // captured by the request stops a late poster from landing on the wrong card.
            if (dicePoster == null || diceId != id) return;
            dicePoster.sprite = sprite;
            spinner?.SetActive(false);
        });
    }

    void ShowFound()
    {
        notFound?.SetActive(false);
        found?.SetActive(true);
    }

    /// <summary>
    /// Bar, base and count label go together: hiding one alone would leave a loose number or an
    /// empty track.
    /// </summary>
    void ShowProgressBar(bool show)
    {
        Show(fillerBar, show);
        fillerBase?.gameObject.SetActive(show);
        count?.gameObject.SetActive(show);
    }

    /// <summary>The bar's width for <paramref name="owned"/> of six faces, its height kept.</summary>
    void SetBar(int owned)
    {
        if (fillerBar == null || fillerBase == null) return;
        // The laid out width is preferred; before a layout has run it can be 0, and then the size
        // given at build time is used.
        float width = fillerBase.rect.width > 0 ? fillerBase.rect.width : fillerBase.sizeDelta.X;
        // With a base 132 wide and 4 faces owned the bar is 132 * 4 / 6 = 88 wide.
        fillerBar.transform.sizeDelta = new Vector2(width * owned / FaceCountWord.Faces, fillerBar.transform.sizeDelta.Y);
    }

    static void Show(Graphic? graphic, bool show) => graphic?.gameObject.SetActive(show);

    void OnCollectAck(EventData? data)
    {
        // Every enabled card hears each reply, so failed ones and those for other dice are dropped
        // here.
        if (data is not EventDataCollectDice { errorCode: 0, diceID: { } id } || id != diceId) return;
        anim?.SetActive(false);
        shakeAnimator?.Stop();
        ShowProgressBar(false);
        Show(checkMark, true);
        // Tells listeners of the dice notification that one dice fewer may be waiting.
        this.Service<EventManager>()?.TriggerEvent(EventNames.DiceNotifUpdate);
    }

    void OnCraftAck(EventData? data)
    {
        // The reply also names the base dice; only the card of the dice that was made reacts.
        if (data is not EventDataCraftDice { errorCode: 0 } craft || craft.craftDiceID != diceId) return;
        ShowFound();
        ShowProgressBar(false);
        Show(checkMark, true);
        // The poster may still be grey from the not crafted look, so its colour is brought back
        // along with the found face.
        if (dicePoster != null) dicePoster.grayscale = false;
        newBanner?.SetActive(true);
        craftText?.SetActive(false);
    }

    /// <summary>Opens the dice info on this card's dice; a crafted dice's new marker goes with it.</summary>
    public void OpenDiceInfo()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        this.Service<ModalManager>()?.OpenNewDiceInfoModal(diceId, diceName?.text ?? "", diceType);
        // The modal is already open by now; without the preference store only the marker handling
        // is skipped.
        if (this.Service<AppPlayerPrefsStore>() is not { } prefs) return;
        var markers = new NewDiceMarkers(prefs);
        string? userId = Users?.GetUser()?.id;
        // Markers are kept per dice and user. Returning when there is none avoids a needless write
        // to the preferences.
        if (!markers.Has(diceId, userId)) return;
        newBanner?.SetActive(false);
        markers.Clear(diceId, userId);
        // Flushes at once, so that the cleared marker does not wait for a later save.
        prefs.Flush();
    }

    // ----- the layout -----

    public const float Width = 160, Height = 220;

    /// <summary>A card: the light face of a dice held, the grey face of a missing one, the poster and the progress.</summary>
    public static SceneObject Build()
    {
        // The component is created first and filled in at the end, once the objects its fields
        // point to exist.
        var card = new NewDiceCard();
        var poster = new SceneObject("poster", Place.Top(112, 112, y: -12)) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var posterImage) };
        var glow = new SceneObject("anim", Place.Centre(170, 170, y: 42)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.75f }), new Core.Ui.Animations.Spinner { speed = 40 } };
        glow.SetActive(false);
        var spin = new SceneObject("spinner", Place.Top(64, 64, y: -36)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } };
        spin.SetActive(false);
        var lockObj = new SceneObject("lock", Place.Top(60, 60, y: -38)) { LookStyle.Fill(new Color(0, 0, 0, 0.45f), 30), new SceneObject("glyph", Place.Fill(margin: 12)) { LookStyle.Art("glyph_lock") } };
        lockObj.SetActive(false);
        var name = LookStyle.Value("name", Place.Top(150, 30, y: -126), 20, shadow: false);
        var missingText = LookStyle.Value("not_found_text", Place.Top(150, 26, y: -156), 16, bold: false, color: new Color(0.34f, 0.30f, 0.30f, 1), shadow: false);
        var track = new SceneObject("filler_base", Place.Bottom(132, 22, y: 14)) { LookStyle.Fill(new Color(0, 0, 0, 0.25f), 11) };
        // Anchored at the left middle of the track with no width, so it grows rightwards when
        // SetBar sets its width.
        var fill = new SceneObject("filler_bar", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 22))) { LookStyle.Fill(Palette.ButtonGreen, 11).Keep(out var fillImage) };
        track.Add(fill);
        var countLabel = LookStyle.Value("count", Place.Bottom(132, 22, y: 14), 17);
        var craftLabel = LookStyle.Label("craft_text", Place.Bottom(150, 30, y: 12), 20, "CRAFT_NOW", bold: true, color: Palette.ButtonGreen);
        craftLabel.SetActive(false);
        var check = new SceneObject("check", Place.TopRight(44, 44, x: -4, y: -4))
        {
            LookStyle.Fill(Palette.ButtonGreen, 22).Keep(out var checkBack),
            new SceneObject("glyph", Place.Fill(margin: 9)) { LookStyle.Art("glyph_check") },
        };
        check.SetActive(false);
        var banner = new SceneObject("new_banner", Place.TopLeft(64, 28, x: -6, y: 6))
        {
            LookStyle.Fill(Palette.ButtonRed, 8),
            LookStyle.Label("text", Place.Stretch, 16, "NEW", bold: true),
        };
        banner.SetActive(false);
        var foundFace = new SceneObject("found", Place.Stretch)
        {
            LookStyle.Fill(Palette.Gold, 18),
            new SceneObject("face", Place.Fill(margin: 3)) { LookStyle.Fill(Color.FromHex("#FBF1DF"), 15) },
        };
        foundFace.SetActive(false);
        var missingFace = new SceneObject("not_found", Place.Stretch)
        {
            LookStyle.Fill(Color.FromHex("#9C95AE"), 18),
            new SceneObject("face", Place.Fill(margin: 3)) { LookStyle.Fill(Color.FromHex("#D7D2E0"), 15) },
            missingText,
        };
        // The visible parts share this one parent, so CardShake can turn them together while the
        // tap area on the root stays still.
        var shake = new SceneObject("shake", Place.Stretch) { foundFace, missingFace, glow, poster, spin, lockObj, name, track, countLabel, craftLabel, check, banner };
        // The root's image is almost fully transparent and serves as the button's target, so the
        // whole card area takes the tap.
        var root = new SceneObject("dice_card", Place.Centre(Width, Height))
        {
            new Image(new Color(0, 0, 0, 0.001f)).Keep(out var hit),
            new Button { targetGraphic = hit, transition = Transition.None }.Keep(out var tap),
            new ButtonScale(),
            shake,
        };
        card.found = foundFace;
        card.notFound = missingFace;
        card.count = countLabel.GetComponent<Text>();
        card.diceName = name.GetComponent<Text>();
        card.notFoundText = missingText.GetComponent<Text>();
        card.craftText = craftLabel;
        card.dicePoster = posterImage;
        card.fillerBar = fillImage;
        card.fillerBase = track.transform;
        card.checkMark = checkBack;
        card.anim = glow;
        card.newBanner = banner;
        card.spinner = spin;
        card.lockIcon = lockObj;
        card.shakeAnimator = shake.AddComponent<CardShake>();
        // The card joins the root once its fields are set, so the component has its parts from the
        // moment it is attached.
        root.Add(card);
        tap.onClick.AddListener(card.OpenDiceInfo);
        return root;
    }
}

/// <summary>A card's wobble while its dice waits to be collected or crafted: a short shake every second or so.</summary>
public sealed class CardShake : Component
{
    /// <summary>
    /// Seconds from one shake to the next, seconds a shake lasts, and its largest angle. ShakeTime
    /// must stay below Period, or the wobble would be cut off before it settles.
    /// </summary>
    public const float Period = 1.4f, ShakeTime = 0.45f, Degrees = 5;

    public bool shaking;
    float _time;

    public void Shake()
    {
        shaking = true;
        // Starting from 0 makes the wobble begin at once instead of somewhere in the pause.
        _time = 0;
    }

    public void Stop()
    {
        shaking = false;
        // The angle is put back because a stop in the middle of a shake would leave the card
        // tilted.
        transform.localEulerAngles = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!shaking) return;
        // The remainder keeps the overshoot, so the rhythm does not drift with the frame rate:
        // 1.39 + 0.03 becomes 0.02.
        _time = (_time + Time.deltaTime) % Period;
        // Two full swings that fade to nothing over ShakeTime, then rest until the period ends. At
        // an eighth of ShakeTime the sine is 1 and the angle is 5 * 0.875 = 4.375 degrees.
        float angle = _time < ShakeTime ? MathF.Sin(_time / ShakeTime * MathF.PI * 4) * Degrees * (1 - _time / ShakeTime) : 0;
        transform.localEulerAngles = new Vector3(0, 0, angle);
    }
}
