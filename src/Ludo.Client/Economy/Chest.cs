using System.Globalization;
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The chest view of one opening: it falls in, opens once its rewards are known, and pops one card
/// per reveal. Its timeline calls the steps a clip would: the end of the fall, of the opening, a card
/// leaving the chest, the end of the reveal.
/// </summary>
public class Chest : Component
{
    public enum ChestAnimState { None = 0, Falling = 1, Ready = 2, PreReveal = 3, Waiting = 4, RewardShowing = 5, NextRevealReady = 6, Close = 7 }

    /// <summary>Seconds of the fall, the opening, the moment a card leaves the chest and the whole reveal, and the close.</summary>
    public const float FallTime = 0.6f, OpeningTime = 0.7f, CardOutTime = 0.2f, RevealTime = 0.55f, CloseTime = 1f;

    public Image? chestOpen, chestClose;
    public SceneObject? spinner;
    public bool isTournament;
    public ChestAnimState currState;
    public bool rewardReady;

    /// <summary>The view's animation flags: "prepare", "opening", "reveal", "exitReady".</summary>
    public readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    Sequence? _clip;

    public bool IsTapable() => currState is ChestAnimState.Ready or ChestAnimState.NextRevealReady;

    public bool IsClose() => currState == ChestAnimState.Close;

    public bool Flag(string name) => flags.TryGetValue(name, out var v) && v;

    protected override void Awake()
    {
        foreach (var name in new[] { "prepare", "opening", "reveal", "exitReady" }) flags[name] = false;
    }

    protected override void Start()
    {
        if (!isTournament) return;
        int cost = this.Service<GameManager>()?.GetGameConfig()?.roomCost ?? 0;
        string open = "chest_open_" + cost.ToString(CultureInfo.InvariantCulture) + ".png", close = "chest_close_" + cost.ToString(CultureInfo.InvariantCulture) + ".png";
        this.Service<AssetManager>()?.GetChest(bundle =>
        {
            // A picture the bundle lacks keeps the one shown rather than leaving an empty frame.
            if (IsDestroyed || bundle is null) return;
            if (chestOpen is not null && SpriteLibrary.FromBundle(bundle, open) is { } openArt) chestOpen.sprite = openArt;
            if (chestClose is not null && SpriteLibrary.FromBundle(bundle, close) is { } closeArt) chestClose.sprite = closeArt;
        });
    }

    Sequence Clip()
    {
        _clip?.Kill();
        return _clip = Tweens.Sequence().SetTarget(gameObject);
    }

    void ShowOpen(bool open)
    {
        chestOpen?.gameObject.SetActive(open);
        chestClose?.gameObject.SetActive(!open);
    }

    public void StartFall()
    {
        currState = ChestAnimState.Falling;
        spinner?.SetActive(false);
        flags["prepare"] = true;
        ShowOpen(false);
        var t = transform;
        var rest = t.localPosition;
        t.localPosition = rest + new Vector3(0, 700, 0);
        Clip().Append(t.MoveLocal(rest, FallTime).SetEase(Ease.OutBounce)).AppendCallback(OnReadyDone);
    }

    public void OnReadyDone()
    {
        spinner?.SetActive(false);
        currState = ChestAnimState.Ready;
    }

    public void StartPreReveal()
    {
        currState = ChestAnimState.PreReveal;
        flags["opening"] = true;
        Clip().Append(transform.PunchScale(new Vector3(0.12f, 0.12f, 0), OpeningTime, 8)).AppendCallback(OnRevealPreAnimDone);
    }

    public void OnRevealPreAnimDone()
    {
        if (rewardReady)
            Reveal();
        else
        {
            currState = ChestAnimState.Waiting;
            spinner?.SetActive(true);
        }
    }

    public void SetRewardReady()
    {
        rewardReady = true;
        if (currState != ChestAnimState.Waiting) return;
        spinner?.SetActive(false);
        Reveal();
    }

    void Reveal()
    {
        currState = ChestAnimState.RewardShowing;
        flags["reveal"] = true;
        PlayClip();
    }

    /// <summary>The "chest_reveal" clip from its start: the lid opens, a card leaves, the chest settles.</summary>
    void PlayClip()
    {
        ShowOpen(true);
        Clip().AppendInterval(CardOutTime).AppendCallback(RewardShowEvent).AppendInterval(RevealTime - CardOutTime).AppendCallback(OnRewardShown);
    }

    public void RewardShowEvent()
    {
        if (currState != ChestAnimState.RewardShowing) return;
        this.Service<AudioManager>()?.PlayEffect("card_pop", 1);
        this.Service<EventManager>()?.TriggerEvent(EventNames.ChestRewardShow);
    }

    public void OnRewardShown()
    {
        if (currState == ChestAnimState.RewardShowing) currState = ChestAnimState.NextRevealReady;
    }

    public void PlayRevealAgain()
    {
        if (currState != ChestAnimState.NextRevealReady) return;
        currState = ChestAnimState.RewardShowing;
        PlayClip();
    }

    public void CloseChest()
    {
        flags["prepare"] = flags["opening"] = flags["reveal"] = false;
        Clip().AppendInterval(CloseTime).AppendCallback(() =>
        {
            currState = ChestAnimState.Close;
            ShowOpen(false);
        });
    }

    protected override void OnDestroy() => _clip?.Kill();

    // ----- the views -----

    /// <summary>The picture of a chest type, closed or open.</summary>
    public static string ArtOf(ChestType type, bool open) => type switch
    {
        ChestType.KillChest => "chest_kill_3",
        ChestType.GoalChest => "chest_goal_3",
        ChestType.TournamentChest => "chest_tournament_3",
        ChestType.AdRewardChest => "chest_ad_2",
        ChestType.VaultChest => "chest_gold_4",
        _ => "chest_wooden_2",
    } + (open ? "_open" : "_closed");

    /// <summary>The view of a chest type: its closed and open pictures on a glow, and its spinner.</summary>
    public static SceneObject Build(ChestType type)
    {
        var chest = new Chest { isTournament = type == ChestType.TournamentChest };
        var spinner = new SceneObject("spinner", Place.Centre(90, 90, y: -10)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 240 } };
        spinner.SetActive(false);
        var root = new SceneObject("chest_" + ((int)type).ToString(CultureInfo.InvariantCulture), Place.Centre(340, 340))
        {
            new SceneObject("close", Place.Stretch) { LookStyle.Art(ArtOf(type, false)).Keep(out var close) },
            new SceneObject("open", Place.Stretch) { LookStyle.Art(ArtOf(type, true)).Keep(out var open) },
            spinner,
            chest,
        };
        chest.chestOpen = open;
        chest.chestClose = close;
        chest.spinner = spinner;
        open.gameObject.SetActive(false);
        return root;
    }
}
