/*
 * Runs the magic roll page from the tap to the reward. UseMagicRoll sends the first stored roll to
 * the user service, the answer arrives as an event in OnMagicRollAck, and UpdateUI redraws from
 * the user's data and starts DiceRollAnim. A die for the third slot leads on to RewardAnim, while
 * an earlier one ends in an idle redraw. The animations share _running, through which they are
 * stopped together, and isAnimating, which holds back new rolls. RewardAnim leaves the page
 * locked, so Initialize must run before it is used again. The static templates build the scene
 * objects and connect the buttons to these methods.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;
using static Ludo.Client.Events.CompetitionUi;

namespace Ludo.Client.Events;

/// <summary>
/// The magic rolls page of the home scene: the store of rolls received with its fill against the
/// level's cap, who sent the next one, the three dice of the hand, the roll and send buttons, and
/// the reward view of a full hand. The user service rolls every die and names every hand.
/// </summary>
public class MagicRollLayer : TableItem
{
    /// <summary>The settings key of a friend's magic-roll cool-down, followed by the friend's social id.</summary>
    public const string CooldownPrefix = "MR:";

    public SceneObject? headup, mainLobby, bottomMenuWrap, diceRollLayer, rewardLayer, senderInfo, noDiceText, rollDiceCta, gemParticleEffect;
    public Text? senderName, gemWonText, handTypeText;
    public FbAvatar? senderAvatar;
    public Image? rollingDiceFace, darkLayer, rollButtonImage;
    public Fillbar? fillBar;
    /// <summary>
    /// Slot i shows entry i of the user's magicRolledVal, so the order here must follow the order
    /// in which the hand is filled.
    /// </summary>
    public MagicRollDice[] magicRollDices = [];
    public Sprite[] diceRollSprites = [];
    public SceneObject? rolledDices, rolledDicesRewardPos, handType, gemChestContainer, rewardBtnContainer;
    public Button? closeBtn;
    public TitleBar? titleBar;

    /// <summary>
    /// Set from the configured reward when an answer names a hand, and put back to 0 by Initialize.
    /// It feeds the text of the reward view and does not change the user's gems.
    /// </summary>
    public int gemsWon;
    /// <summary>
    /// True from the start of a die's roll. The first two dice clear it on landing; after the third
    /// it stays set through the reward view until Initialize.
    /// </summary>
    public bool isAnimating;

    readonly Listeners _listening = new();
    /// <summary>
    /// Holds the page's sequences and the loose tweens started inside their callbacks, so that
    /// Initialize and OnDisable can kill what still runs.
    /// </summary>
    readonly List<Tween> _running = [];
    /// <summary>
    /// The dice row's local position before RewardAnim moves it, read once in Awake and restored by
    /// Initialize.
    /// </summary>
    Vector3 _rolledRest;

    UserData? User => this.Service<UserManager>()?.GetUser();

    CanvasGroup? RollGroup => diceRollLayer?.GetComponent<CanvasGroup>();

    protected override void Awake()
    {
        base.Awake();
        if (rolledDices is not null) _rolledRest = rolledDices.transform.localPosition;
    }

    /// <summary>
    /// The subscriptions last only while the page is enabled. What changes in the user's data
    /// meanwhile is picked up by the redraw in Initialize.
    /// </summary>
    protected override void OnEnable()
    {
        var events = this.Service<EventManager>();
        _listening.Listen(events, EventNames.SendMagicRoll, SendClicked);
        _listening.Listen(events, EventNames.UseMrAck, OnMagicRollAck);
        _listening.Listen(events, EventNames.MrReceive, OnReceiveMagicRoll);
        _listening.Listen(events, EventNames.HudUpdate, _ => ShowGems());
    }

    /// <summary>
    /// Brings the home scene back even when the page is switched off by something other than its
    /// own buttons. Killing the tweens also drops their pending callbacks, including the one that
    /// clears isAnimating, so that flag may stay set until Initialize.
    /// </summary>
    protected override void OnDisable()
    {
        ShowHome();
        _listening.Stop(this.Service<EventManager>());
        foreach (var tween in _running) tween.Kill();
        _running.Clear();
    }

    void ShowHome()
    {
        Toggle(headup, true);
        Toggle(mainLobby, true);
        Toggle(bottomMenuWrap, true);
    }

    void ShowGems()
    {
        if (User is { } user) titleBar?.Chip(ChipKind.Gems)?.SetAmount(user.gems);
    }

    /// <summary>
    /// Starts a new sequence registered in _running, first dropping the finished ones so the list
    /// does not grow with each roll. Sequences from separate calls play side by side; steps
    /// appended to one play in turn.
    /// </summary>
    Sequence Run()
    {
        _running.RemoveAll(t => !t.IsActive);
        var seq = Tweens.Sequence().SetTarget(gameObject);
        _running.Add(seq);
        return seq;
    }

    /// <summary>
    /// Undoes what a roll or reward view left behind: the lock, the hidden roll layer, the disabled
    /// close button, the moved and enlarged dice. Old tweens are killed first, or they could
    /// overwrite the values set below.
    /// </summary>
    public override void Initialize()
    {
        foreach (var tween in _running) tween.Kill();
        _running.Clear();
        isAnimating = false;
        Toggle(diceRollLayer, true);
        if (RollGroup is { } group) group.alpha = 1;
        Toggle(rewardLayer, false);
        Toggle(gemParticleEffect, false);
        if (closeBtn != null) closeBtn.interactable = true;
        gemsWon = 0;
        Toggle(rollingDiceFace?.gameObject, false);
        if (darkLayer != null) darkLayer.color = new Color(0, 0, 0, 0);
        if (rolledDices is not null)
        {
            rolledDices.transform.localPosition = _rolledRest;
            rolledDices.transform.localScale = Vector3.One;
        }
        // The reward parts start at scale zero because RewardAnim reveals them by scaling them up
        // to 1.
        foreach (var part in new[] { handType, gemChestContainer, rewardBtnContainer })
            if (part is not null) part.transform.localScale = Vector3.Zero;
        ShowGems();
        // Drawn before the hand is cleared below, so a full hand such as 5 5 1 is still seen once
        // while the data already reads 0 0 0.
        UpdateUI(false, false);
        // A finished hand shows until the next redraw, but the next roll starts a new one.
        if (User is { magicRolledVal: { Count: 3 } hand } && hand.All(v => v != 0)) User.magicRolledVal = [0, 0, 0];
    }

    /// <summary>
    /// Redraws bar, sender, button and dice from the user's data. With animate the newest die rolls
    /// in before its face is shown; animateFillBar moves just the bar; with both false the page
    /// jumps straight to its final state.
    /// </summary>
    public void UpdateUI(bool animate, bool animateFillBar)
    {
        if (User is not { } user) return;
        int count = user.magicRolls.Count, cap = user.GetStorageCap();
        // The two calls take count and cap in opposite order: ChangeFill has the cap first and the
        // count last, UpdateBar the count first.
        if (animate || animateFillBar) fillBar?.ChangeFill(cap, 1.4f, count);
        else fillBar?.UpdateBar(count, cap);
        // With an empty store the button keeps its press effect and full colour, because a tap
        // then leads to the friend picker instead of a roll.
        if (count == 0)
        {
            Toggle(senderInfo, false);
            Toggle(noDiceText, true);
            Toggle(rollDiceCta?.FindChild("spinner"), false);
            if (rollDiceCta?.GetComponent<ButtonScale>() is { } press) press.enabled = true;
            TintRollButton(Color.white);
        }
        else
        {
            Toggle(noDiceText, false);
            Toggle(senderInfo, true);
            ToggleRollBtn(true);
            SetSenderInfo(user.GetNextMagicRollSnuid());
        }
        var hand = user.magicRolledVal;
        int rolledIndex = 0;
        for (int i = 0; i < magicRollDices.Length; i++)
        {
            // A hand shorter than the row of dice counts as not rolled in the missing slots.
            int value = i < hand.Count ? hand[i] : 0;
            if (magicRollDices[i].GetComponent<ButtonScale>() is { } press) press.enabled = value == 0;
            // Ends as the last slot holding a value, which is the newest die when the hand fills
            // from the left: 4 2 0 gives 1, and 4 2 6 gives 2. A hand of zeros gives 0.
            if (value != 0) rolledIndex = i;
        }
        // While animating, the faces are left alone here; DiceRollAnim draws them when the rolling
        // die lands, so the result is not given away early.
        if (animate) DiceRollAnim(rolledIndex);
        else
            for (int i = 0; i < magicRollDices.Length; i++) magicRollDices[i].UpdateDiceFace(i < hand.Count ? hand[i] : 0);
    }

    /// <summary>
    /// A friend missing from the list, or one without a name, gets a general name and an avatar
    /// looked up by the social id itself; a known friend uses the avatar id of the friend entry.
    /// </summary>
    public void SetSenderInfo(string snuid)
    {
        var friend = this.Service<SocialFeature>()?.Friends.GetFbFriends().GetValueOrDefault(snuid);
        if (friend is null || string.IsNullOrEmpty(friend.name))
        {
            Set(senderName, "Facebook Friend");
            senderAvatar?.SetPlayer(snuid, "Facebook Friend");
        }
        else
        {
            Set(senderName, friend.name);
            senderAvatar?.SetPlayer(friend.avatarId, friend.name);
        }
    }

    /// <summary>
    /// False is the waiting state while a roll is with the service: spinner on, no press effect, no
    /// taps, grey tint. True reverses these together.
    /// </summary>
    public void ToggleRollBtn(bool toggle)
    {
        Toggle(rollDiceCta?.FindChild("spinner"), !toggle);
        if (rollDiceCta?.GetComponent<ButtonScale>() is { } press) press.enabled = toggle;
        if (rollDiceCta?.GetComponent<Button>() is { } button) button.interactable = toggle;
        TintRollButton(toggle ? Color.white : new Color(198 / 255f, 198 / 255f, 198 / 255f, 1));
    }

    /// <summary>The roll button's own colour, which the tint multiplies.</summary>
    public Color rollButtonColour = Palette.Darker(ModalLook.Green);

    // The button's picture is a flat colour: a white tint keeps it, a grey one dims it.
    void TintRollButton(Color tint)
    {
        // Multiplies channel by channel: with the grey tint of 198/255, about 0.78, a channel of
        // 0.5 becomes about 0.39, and with white it stays 0.5. It starts from rollButtonColour and
        // not from the current colour, so repeated dimming does not add up.
        if (rollButtonImage != null)
            rollButtonImage.color = new Color(rollButtonColour.r * tint.r, rollButtonColour.g * tint.g, rollButtonColour.b * tint.b, rollButtonColour.a * tint.a);
    }

    /// <summary>
    /// Sends the roll request and changes neither the store nor the hand itself; the page moves on
    /// when OnMagicRollAck is called.
    /// </summary>
    public void UseMagicRoll()
    {
        Sound(this, "click");
        if (isAnimating) return;
        if (User is not { } user) return;
        if (user.magicRolls.Count == 0)
        {
            FBSendAndGetRoll();
            return;
        }
        if (Offline(this)) return;
        // Locked before sending so that a second tap cannot send the same first roll again while
        // the answer is awaited.
        ToggleRollBtn(false);
        this.Service<RouterLink>()?.SendMessageToRouter(new UseMagicRollMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = UseMagicRollMessage.Code,
            Payload = new UseMagicRoll { fbid = user.fbid, info = user.magicRolls[0] },
        });
    }

    /// <summary>
    /// Takes just the error code and the hand's reward type from the event. The die's value is read
    /// from the user's data, which must therefore hold the new hand before this event is raised.
    /// </summary>
    public void OnMagicRollAck(EventData? data)
    {
        Toggle(rollDiceCta?.FindChild("spinner"), false);
        if (data is not EventDataMagicRollAck ack) return;
        // On an error the redraw without animation unlocks the button again if rolls are left, and
        // no die is rolled.
        if (ack.errCode != 0)
        {
            Float(this, Text(this, "SOMETHING_WRONG"));
            UpdateUI(false, false);
            return;
        }
        // A reward type of 0 names no hand, as does a type without a configured reward; gemsWon
        // and the hand's name then keep their values. They must be set before UpdateUI, since the
        // third die starts RewardAnim, which writes gemsWon into its text.
        if (ack.rewType != 0 && this.Service<ConfigManager>()?.GetMagicRollConfig()?.rewards?.GetValueOrDefault(ack.rewType) is { } reward)
        {
            gemsWon = reward.reward;
            Set(handTypeText, reward.tag ?? "");
        }
        UpdateUI(true, false);
    }

    /// <summary>
    /// Plays sound, movement, scaling and face frames as parallel sequences over the slot given.
    /// The movement sequence decides the end, since the faces are drawn and the lock released from
    /// its callbacks.
    /// </summary>
    public void DiceRollAnim(int rolledIndex)
    {
        // Without a rolling die or a valid slot the result is drawn at once. This call passes
        // animate as false, so it cannot come back here and loop.
        if (rollingDiceFace is null || rolledIndex < 0 || rolledIndex >= magicRollDices.Length)
        {
            UpdateUI(false, false);
            return;
        }
        isAnimating = true;
        Toggle(rollDiceCta?.FindChild("spinner"), false);
        if (rollDiceCta?.GetComponent<ButtonScale>() is { } press) press.enabled = false;
        TintRollButton(Color.white);
        var face = rollingDiceFace.gameObject;
        face.SetActive(true);
        face.transform.localPosition = Vector3.Zero;
        var die = magicRollDices[rolledIndex];
        var sound = Run();
        sound.AppendInterval(0.2f);
        sound.AppendCallback(() => Sound(this, "dice_roll"));
        var move = Run();
        move.Append(face.Move(die.transform.position, 1.2f));
        // Appended after the 1.2 second move, so the rolling picture vanishes and the slot shows
        // its face at the same moment. The hand is read on landing, not when the roll starts.
        move.AppendCallback(() =>
        {
            face.SetActive(false);
            var hand = User?.magicRolledVal ?? [];
            for (int i = 0; i < magicRollDices.Length; i++) magicRollDices[i].UpdateDiceFace(i < hand.Count ? hand[i] : 0);
        });
        move.Append(die.gameObject.ScaleTo(1.1f, 0.1f));
        move.Append(die.gameObject.ScaleTo(1f, 0.1f));
        var scale = Run();
        // Growing and shrinking take 0.6 seconds each, together the 1.2 seconds of the move.
        scale.Append(face.ScaleTo(1.2f, 0.6f));
        scale.Append(face.ScaleTo(1f, 0.6f));
        if (diceRollSprites.Length > 0)
        {
            var frames = Run();
            // Four rounds of the template's six sprites at 0.05 seconds make 1.2 seconds, matching
            // the move. Another number of sprites needs other rounds or intervals to stay in step.
            for (int round = 0; round < 4; round++)
                foreach (var sprite in diceRollSprites)
                {
                    // The loop variable is new in each pass, so each callback shows its own sprite
                    // and not the last one.
                    frames.AppendCallback(() => rollingDiceFace.sprite = sprite);
                    frames.AppendInterval(0.05f);
                }
        }
        // Slot 2 is the third die and completes the hand. Its reward sequence starts now, beside
        // the roll, and the page stays locked; for the other slots the final redraw also catches
        // up on rolls received during the animation.
        if (rolledIndex == 2) RewardAnim();
        else
            move.AppendCallback(() =>
            {
                isAnimating = false;
                UpdateUI(false, false);
            });
    }

    /// <summary>
    /// Fades the roll layer out, then brings in the reward view step by step: dark backdrop, dice,
    /// hand name, gems, collect button. The parts missing from the scene are skipped.
    /// </summary>
    public void RewardAnim()
    {
        // Leaves the collect button as the page's way out until Initialize enables closing again.
        if (closeBtn != null) closeBtn.interactable = false;
        Set(gemWonText, gemsWon.ToString(CultureInfo.InvariantCulture) + " Gems");
        var seq = Run();
        // The die needs 1.2 seconds to land and 0.2 for its pop, 1.4 in all, so the fade begins
        // just after the face has been seen.
        seq.AppendInterval(1.5f);
        if (RollGroup is { } group) seq.Append(group.FadeTo(0f, 0.5f));
        seq.AppendCallback(() =>
        {
            Toggle(diceRollLayer, false);
            Toggle(rewardLayer, true);
        });
        if (darkLayer != null) seq.Append(darkLayer.FadeTo(0.3f, 0.4f));
        // The dice row moves and grows at once, beside the hand name that follows in the sequence.
        // These tweens do not belong to seq, so they are put in _running to be stopped with it.
        seq.AppendCallback(() =>
        {
            if (rolledDices is null) return;
            // Without a target marker the row's own height is used, so it grows in place.
            float y = rolledDicesRewardPos?.transform.position.Y ?? rolledDices.transform.position.Y;
            _running.Add(rolledDices.MoveY(y, 0.4f));
            _running.Add(rolledDices.ScaleTo(1.2f, 0.4f));
        });
        if (handType is not null) seq.Append(handType.ScaleTo(1f, 0.2f).SetEase(Ease.InOutBounce));
        seq.AppendCallback(() =>
        {
            if (gemChestContainer is not null) _running.Add(gemChestContainer.ScaleTo(1f, 0.2f).SetEase(Ease.InOutBounce));
            Sound(this, "card_found");
        });
        if (rewardBtnContainer is not null) seq.Append(rewardBtnContainer.ScaleTo(1f, 0.2f).SetEase(Ease.InOutBounce));
        // Clears the data without a redraw: the dice on view keep their faces, while the next roll
        // begins a new hand. If the page is closed before this step, Initialize clears the full
        // hand instead.
        seq.AppendCallback(() =>
        {
            if (User is { } user) user.magicRolledVal = [0, 0, 0];
        });
    }

    /// <summary>
    /// Plays the gem effect for two seconds and then closes the page. It sends no request and does
    /// not touch the gem balance.
    /// </summary>
    public void CollectClick()
    {
        Sound(this, "gem_collect_sound");
        Toggle(gemParticleEffect, true);
        var seq = Run();
        seq.AppendInterval(2f);
        seq.AppendCallback(CloseNow);
    }

    /// <summary>
    /// Switching the object off leads to OnDisable, which ends the remaining tweens and the
    /// subscriptions.
    /// </summary>
    void CloseNow()
    {
        ShowHome();
        gameObject.SetActive(false);
    }

    public void CloseLayer()
    {
        Sound(this, "click");
        CloseNow();
    }

    public void ShowInfoPopup()
    {
        Sound(this, "click");
        this.Service<ModalManager>()?.OpenMagicRollInfoModal();
    }

    /// <summary>No rolls, or the send button: the friend picker for magic rolls, after sign-in and the friend-list permission.</summary>
    public void FBSendAndGetRoll()
    {
        Sound(this, "click");
        var modals = this.Service<ModalManager>();
        // Each check needs the one before: no account means the sign-in offer, no friend
        // permission the permission request. A missing social service or token yields null, which
        // is not true and so counts as no permission.
        if (string.IsNullOrEmpty(User?.fbid)) modals?.OpenSocialBenefits("SEND_GET_DICE");
        else if (this.Service<ISocialService>()?.CurrentAccessToken?.Permissions.Contains("user_friends") != true)
            modals?.OpenSocialPermission("ALLOW_ACCESS");
        else modals?.OpenSimpleFriendList(FriendListType.MagicRoll, "SEND_GET_DICE", "", "SEND", "0");
    }

    /// <summary>"send-magic-roll": an app request to the friend, and for each recipient the cool-down and the user service's note.</summary>
    public void SendClicked(EventData? data)
    {
        // An event of another kind, or one with an empty friend id, is ignored, and so is a
        // missing social service.
        if (data is not EventDataStr { value: { Length: > 0 } friend } || this.Service<ISocialService>() is not { } social) return;
        // These services and the sender's id are fetched now and captured, because the result
        // callback runs later and should not depend on the page's state by then.
        var prefs = this.Service<AppPlayerPrefsStore>();
        var link = this.Service<RouterLink>();
        var clock = this.Service<TimeProvider>() ?? TimeProvider.System;
        string? fbid = User?.fbid;
        social.AppRequest("sent you magic roll!", [friend], null, "", "Send Magic Roll!", result =>
        {
            // A cancelled or failed request, or one without recipients, starts no cool-down and
            // tells the service nothing.
            if (result.Cancelled || !string.IsNullOrEmpty(result.Error) || result.Recipients is not { Count: > 0 } recipients) return;
            // One time in Unix seconds is stored for all recipients of the request, under keys
            // such as "MR:" followed by the recipient's id, and written out once after the loop.
            long now = clock.GetUtcNow().ToUnixTimeSeconds();
            foreach (var id in recipients) prefs?.SetLong(CooldownPrefix + id, now);
            prefs?.Flush();
            link?.SendMessageToRouter(new SendMagicRollMessage
            {
                RouterHeader = Routes.User,
                PayloadURI = SendMagicRollMessage.Code,
                Payload = new SendMagicRoll { fbid = fbid, friends = [.. recipients] },
            });
        });
    }

    /// <summary>"mr-receive": the store's bar follows the new count unless a die is rolling.</summary>
    public void OnReceiveMagicRoll(EventData? _)
    {
        // A redraw in the middle of a roll would show the new face before the die lands and unlock
        // the button. A skipped count appears with the next redraw.
        if (!isAnimating) UpdateUI(false, true);
    }
}

/// <summary>One die of the hand: its face, or a question mark while not rolled.</summary>
public class MagicRollDice : Component
{
    public Sprite[] diceFaces = [];
    public SceneObject? diceIcon, questionMark;

    /// <summary>
    /// Face and question mark are switched as opposites, so one of them shows for any value.
    /// </summary>
    public void UpdateDiceFace(int val)
    {
        // Values count from 1 and the array from 0, so a 3 uses diceFaces[2]. A 0, a value above 6
        // or one without a sprite shows the question mark.
        bool face = val is >= 1 and <= 6 && val - 1 < diceFaces.Length;
        Toggle(diceIcon, face);
        Toggle(questionMark, !face);
        if (face && diceIcon?.GetComponent<Image>() is { } image) image.sprite = diceFaces[val - 1];
    }
}

/// <summary>The magic roll's help on two pages, the second listing the gems of each hand.</summary>
public class MagicRollInfoModal : TwoPageHelpModal, IMagicRollInfoModal
{
    public const string TemplateName = "MagicRollInfoModal";

    public Text[] gemCountText = [];

    /// <summary>
    /// Text k - 1 shows the gems of reward type k, so the first row is type 1. A type without a
    /// configured reward, or a missing configuration, shows "-".
    /// </summary>
    public void Initialize()
    {
        ShowPage();
        var rewards = this.Service<ConfigManager>()?.GetMagicRollConfig()?.rewards;
        for (int k = 1; k <= gemCountText.Length; k++)
            Set(gemCountText[k - 1], rewards?.GetValueOrDefault(k)?.reward.ToString(CultureInfo.InvariantCulture) ?? "-");
    }
}

/// <summary>
/// Builds the page's scene tree and connects it to a MagicRollLayer. The paths below repeat the
/// object names used in Build, so renaming an object means changing its path too.
/// </summary>
public static class MagicRollLayerTemplate
{
    public const string Name = "magic_roll";
    public const string Content = "panel/content/";
    public const string RollButton = Content + "roll_layer/roll_btn";
    public const string SendButton = Content + "roll_layer/send_btn";
    public const string Dice = Content + "dice";
    public const string CollectButton = Content + "reward_layer/collect/collect_btn";

    /// <summary>
    /// Fills a slot with both looks, the face and the question mark, and leaves the choice to
    /// UpdateDiceFace. Faces are loaded in the order 1 to 6, because that method takes value - 1 as
    /// the index.
    /// </summary>
    static MagicRollDice Die(SceneObject slot)
    {
        var faces = Enumerable.Range(1, 6).Select(i => SpriteLibrary.Get("dice0_" + i.ToString(CultureInfo.InvariantCulture))).ToArray();
        var icon = new SceneObject("icon", Place.Stretch) { new Image(faces[0]) { preserveAspect = true, raycastTarget = false } };
        var question = new SceneObject("question", Place.Stretch)
        {
            LookStyle.Fill(Color.white, 28),
            new SceneObject("mark", Place.Fill(margin: 30)) { LookStyle.Art("glyph_question", Palette.Violet) },
        };
        slot.Add(icon);
        slot.Add(question);
        slot.Add(new ButtonScale());
        return slot.AddComponent(new MagicRollDice { diceFaces = faces, diceIcon = icon, questionMark = question });
    }

    /// <summary>
    /// Creates the parts first, then the screen around them, then the page holding references to
    /// them, and last the button listeners, which need the page to exist.
    /// </summary>
    public static SceneObject Build(TableManager table)
    {
        var store = Meter.Build("store", Place.Top(520, 48, y: -96), Palette.Violet);
        var sender = LookStyle.Value("name", Place.Left(300, 44, x: 170, y: -18), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var senderInfo = new SceneObject("sender", Place.Top(520, 110, y: -170))
        {
            LookStyle.Fill(new Color(1, 1, 1, 0.07f), 20),
            FbAvatar.Build("avatar", Place.Left(86, 86, x: 16)).Keep(out var avatar),
            LookStyle.Label("by", Place.Left(300, 36, x: 120, y: 22), ModalLook.SmallSize, "SENT_BY", alignment: TextAnchor.MiddleLeft),
            sender,
        };
        // Replaces the horizontal offset of 170 given above with 120, the same as the "SENT_BY"
        // label.
        sender.transform.anchoredPosition = new Vector2(120, -18);
        var noDice = LookStyle.Label("no_dice", Place.Top(560, 110, y: -170), ModalLook.BodySize, "NO_MAGIC_ROLL");
        noDice.GetComponent<Text>()!.wrap = true;
        var roll = ModalLook.Button("roll_btn", Place.Bottom(300, 90, y: 250), ModalLook.Green, out var rollButton, out _, "ROLL");
        roll.Add(CompetitionLook.Spinner("spinner", Place.Right(56, 56, x: -12)));
        var send = ModalLook.Button("send_btn", Place.Bottom(460, 80, y: 140), Palette.Violet, out var sendButton, out _, "SEND_GET_DICE");
        // The longest label of the two: one line, smaller where a language needs it.
        var sendLabel = send.FindChild("label")!.GetComponent<Text>()!;
        sendLabel.wrap = false;
        sendLabel.resizeTextForBestFit = true;
        sendLabel.resizeTextMinSize = ModalLook.SmallSize - 4;
        sendLabel.resizeTextMaxSize = ModalLook.ButtonLabelSize - 4;
        var info = IconButton.Build("info_btn", Place.TopRight(64, 64, x: -20, y: -20), "question", Palette.Violet);
        var rollLayer = new SceneObject("roll_layer", Place.Stretch)
        {
            new CanvasGroup(),
            LookStyle.Label("store_tag", Place.Top(520, 40, y: -44), ModalLook.SmallSize, "MAGIC_ROLL_STORE"),
            store, senderInfo, noDice, roll, send, info,
        };

        // The dice sit beside the roll and reward layers, not inside either, so they stay visible
        // when RewardAnim swaps one layer for the other.
        var dice = new SceneObject("dice", Place.Centre(560, 180, y: 40));
        var slots = new MagicRollDice[3];
        for (int i = 0; i < 3; i++)
        {
            // Offsets are -180, 0 and 180; with dice 150 wide this leaves gaps of 30 and a row of
            // 510 within the 560.
            var slot = new SceneObject("die_" + i.ToString(CultureInfo.InvariantCulture), Place.Centre(150, 150, x: (i - 1) * 180));
            dice.Add(slot);
            slots[i] = Die(slot);
        }
        var rolling = new Image(SpriteLibrary.Get("dice0_roll1")) { preserveAspect = true, raycastTarget = false };
        var rollingObj = new SceneObject("rolling", Place.Centre(150, 150, y: -300)) { rolling };
        // An empty marker: RewardAnim reads its height as the target of the dice row.
        var rewardPos = new SceneObject("reward_pos", Place.Centre(1, 1, y: 300));

        var dark = new Image(new Color(0, 0, 0, 0)) { raycastTarget = false };
        var handName = LookStyle.Value("text", Place.Stretch, ModalLook.HeadingSize + 8, color: Palette.Gold);
        var hand = new SceneObject("hand", Place.Centre(560, 80, y: 140)) { handName };
        var gemChest = new SceneObject("gem_chest", Place.Centre(260, 220, y: -70))
        {
            new SceneObject("burst", Place.Fill(margin: -60)) { LookStyle.Art("sunburst", Palette.Gem with { a = 0.35f }), new Spinner { speed = 20 } },
            LookStyle.Art("heap_gem_5"),
        };
        var won = LookStyle.Value("won", Place.Centre(400, 60, y: -210), ModalLook.HeadingSize, color: Palette.Gem);
        var collect = new SceneObject("collect", Place.Centre(300, 90, y: -330))
        {
            ModalLook.Button("collect_btn", Place.Stretch, ModalLook.Green, out var collectButton, out _, "COLLECT"),
        };
        var particles = new SceneObject("gems", Place.Centre(400, 400, y: -70)) { LookStyle.Art("burst_gem_16") };
        // Stays hidden until CollectClick; Initialize hides it again.
        particles.SetActive(false);
        var rewardLayer = new SceneObject("reward_layer", Place.Stretch)
        {
            new SceneObject("dark", Place.Stretch) { dark },
            hand, gemChest, won, collect, particles,
        };
        rewardLayer.SetActive(false);

        var screen = FeatureScreen.Build(Name, "MAGIC_ROLL", TitleButton.Close, [ChipKind.Gems], rollLayer, rewardLayer, dice, rewardPos, rollingObj);
        var feature = screen.GetComponent<FeatureScreen>()!;
        screen.SetActive(false);
        // The initializer fills the references before the page is attached, so they are already
        // set when its lifecycle methods run.
        var page = screen.AddComponent(new MagicRollLayer
        {
            container = feature.panel,
            headup = table.headUpLayer,
            mainLobby = table.main,
            bottomMenuWrap = table.bottomMenu,
            diceRollLayer = rollLayer,
            rewardLayer = rewardLayer,
            senderInfo = senderInfo,
            noDiceText = noDice,
            senderName = sender.GetComponent<Text>(),
            senderAvatar = avatar.GetComponent<FbAvatar>(),
            fillBar = store.GetComponent<Meter>()!.fillbar,
            rollDiceCta = roll,
            rollButtonImage = roll.GetComponent<Image>(),
            rollButtonColour = roll.GetComponent<Image>()!.color,
            magicRollDices = slots,
            rollingDiceFace = rolling,
            diceRollSprites = [.. Enumerable.Range(1, 6).Select(i => SpriteLibrary.Get("dice0_roll" + i.ToString(CultureInfo.InvariantCulture)))],
            darkLayer = dark,
            rolledDices = dice,
            rolledDicesRewardPos = rewardPos,
            handType = hand,
            handTypeText = handName.GetComponent<Text>(),
            gemChestContainer = gemChest,
            rewardBtnContainer = collect,
            gemWonText = won.GetComponent<Text>(),
            gemParticleEffect = particles,
            closeBtn = feature.titleBar?.backButton,
            titleBar = feature.titleBar,
        });
        rollButton.onClick.AddListener(page.UseMagicRoll);
        sendButton.onClick.AddListener(page.FBSendAndGetRoll);
        info.GetComponent<IconButton>()!.button!.onClick.AddListener(page.ShowInfoPopup);
        collectButton.onClick.AddListener(page.CollectClick);
        feature.titleBar?.backButton?.onClick.AddListener(page.CloseLayer);
        return screen;
    }
}

/// <summary>
/// Builds the two help pages. The second gives one example hand per row with room for its gems,
/// which the modal's Initialize fills in.
/// </summary>
public static class MagicRollInfoModalTemplate
{
    public const string Name = MagicRollInfoModal.TemplateName;

    public static SceneObject Build()
    {
        var page0 = CompetitionLook.HelpPage("page_0", ("gift_1", "MAGIC_ROLL_INFO_1"), ("dice0_face", "MAGIC_ROLL_INFO_2"));
        var page1 = new SceneObject("page_1", Place.Fill(left: 30, right: 30, top: 110, bottom: 130));
        (string Hand, string Dice)[] hands = [("6 6 6", "dice0_6"), ("3 3 3", "dice0_3"), ("2 3 4", "dice0_4"), ("5 5 1", "dice0_5"), ("1 4 6", "dice0_1")];
        // Row i belongs to reward type i + 1, since the modal fills these texts by position.
        // Reordering the hands above would put gem counts beside the wrong examples.
        var counts = new Text[hands.Length];
        for (int i = 0; i < hands.Length; i++)
        {
            // Rows are 90 high and start 100 apart, from 0 down to -400, which leaves a gap of 10.
            var row = new SceneObject("hand_" + i.ToString(CultureInfo.InvariantCulture), Place.Top(540, 90, y: -i * 100))
            {
                LookStyle.Fill(new Color(1, 1, 1, 0.07f), 14),
                new SceneObject("die", Place.Left(64, 64, x: 14)) { LookStyle.Art(hands[i].Dice) },
                LookStyle.Value("hand", Place.Left(200, 50, x: 96), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft),
                new SceneObject("gem", Place.Right(50, 50, x: -150)) { LookStyle.Art("gem") },
                LookStyle.Value("gems", Place.Right(130, 50, x: -14), ModalLook.BodySize, color: Palette.Gem, alignment: TextAnchor.MiddleRight),
            };
            row.FindChild("hand")!.GetComponent<Text>()!.text = hands[i].Hand;
            counts[i] = row.FindChild("gems")!.GetComponent<Text>()!;
            page1.Add(row);
        }
        // The callback hands the collected texts to the modal, which needs them before Initialize
        // can fill them.
        return CompetitionLook.TwoPageHelp<MagicRollInfoModal>(Name, "HOW_TO_PLAY", page0, page1, m => m.gemCountText = counts);
    }
}
