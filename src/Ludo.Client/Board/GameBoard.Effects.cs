using System.Collections;
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Economy;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>A gift of the gift configuration: its bundle (and folder) and its picture's name.</summary>
public sealed record GiftInfo(string file, string name);

/// <summary>
/// A gift on its way between two seats. Its own animation plays the two flight stages through the
/// board: stage 1 flies it to the receiver's panel over its flight time, stage 2 settles it on the
/// receiver's gift button.
/// </summary>
public class BoardGift : Component
{
    public const float FlightTime = 1.0f;

    public int targetIndex;
    public GameBoard? board;

    /// <summary>Seconds of the flight stage (the length of the gift's flight animation).</summary>
    public float StateLength => FlightTime;

    protected override void Start()
    {
        board?.MoveGift(gameObject, targetIndex, 1);
        Invoke(() => board?.MoveGift(gameObject, targetIndex, 2), FlightTime + 0.05f);
    }
}

// The board's effects: the match's events routed to the seat they concern (emojis, chat texts),
// gifts flying between seats, the result banner and the seats of a private table filling up.
public abstract partial class GameBoard
{
    public const string GiftFolder = "Assets/Sprites/Gifts/";
    public const float BannerTime = 2f;

    /// <summary>The result banner (children "1", "2" tinted, "Text" the result); made on first use when not set.</summary>
    public SceneObject? winlossAnimator;

    /// <summary>The callback of a banner still showing.</summary>
    Action? pendingBannerCallback;

    // ----- emojis and texts -----

    public void NewEmoji(int id, int index)
    {
        if (Panel(index) is PlayerHandler panel)
            panel.ShowEmoij(id);
    }

    public void NewMessage(string message, int index)
    {
        if (Panel(index) is PlayerHandler panel && !string.IsNullOrEmpty(message))
            panel.ShowMessage(message);
    }

    // ----- gifts -----

    /// <summary>Whether a bundle or asset name from the gift configuration is safe to build a path from.</summary>
    public static bool IsSafeAssetName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-');

    public void NewGift(string giftId, int index, int targetIndex)
    {
        var gift = string.IsNullOrEmpty(giftId) ? null : this.Service<IGiftCatalog>()?.Find(giftId);
        if (gift == null || Panel(index) == null)
            return;
        if (!IsSafeAssetName(gift.file) || !IsSafeAssetName(gift.name))
        {
            Ludo.Platform.Debug.LogWarning("newgift: a gift with an unusable bundle or name was ignored");
            return;
        }
        var assets = AssetManager.Instance;
        if (assets == null)
            return;
        assets.GetGift(gift.file, bundle =>
        {
            if (IsDestroyed)
                return;
            if (bundle == null)
            {
                Ludo.Platform.Debug.Log("newgift:bundle is null");
                return;
            }
            var picture = bundle.LoadImage(GiftFolder + gift.file + "/" + gift.name + ".png");
            if (picture == null)
                return;
            var sprite = Sprite.FromPixels(gift.file + "/" + gift.name, picture.Width, picture.Height, picture.Pixels);
            ShowGift(sprite, index, targetIndex);
        });
    }

    /// <summary>Puts a gift picture at the sender's home; its animation then flies it to the receiver.</summary>
    public SceneObject ShowGift(Sprite? sprite, int index, int targetIndex)
    {
        var obj = new SceneObject("gift", Place.Centre(90, 90))
        {
            new Image(sprite) { preserveAspect = true, raycastTarget = false },
            new BoardGift { targetIndex = targetIndex, board = this },
        };
        obj.SetParent(Stage, false);
        obj.transform.localPosition = GetHomeCenter(GetCorrectPosIndex(OwnSeat(), index));
        return obj;
    }

    /// <summary>A world point, scaled by the board parent's horizontal scale, in the frame the gifts move in.</summary>
    Vector3 GiftPoint(Vector3 world)
    {
        float k = gameObject.parent?.transform.localScale.X ?? 1;
        return Stage.transform.InverseTransformPoint(world * k);
    }

    /// <summary>The centre of the home drawn at board position <paramref name="index"/>, in the gifts' frame.</summary>
    public Vector3 GetHomeCenter(int index)
    {
        if (index < 0 || index >= homeCircles.Count)
            return Vector3.Zero;
        return GiftPoint(homeCircles[index].transform.position);
    }

    public void MoveGift(SceneObject giftObject, int targetIndex, int stage)
    {
        if (Panel(targetIndex) is not Component panel || giftObject.IsDestroyed)
            return;
        switch (stage)
        {
            case 1:
            {
                float d = giftObject.GetComponent<Animator>()?.CurrentStateLength ?? giftObject.GetComponent<BoardGift>()?.StateLength ?? BoardGift.FlightTime;
                var target = GiftPoint(panel.transform.position);
                var seq = Tweens.Sequence().SetTarget(giftObject);
                seq.Insert(0, giftObject.transform.MoveLocal(target, d).Ease(Ease.Linear));
                seq.Insert(0, giftObject.transform.ScaleTo(new Vector3(0.8f, 0.8f, 1), d / 2).Ease(Ease.Linear));
                seq.Insert(d / 2, giftObject.transform.ScaleTo(new Vector3(0.6f, 0.6f, 1), d / 2).Ease(Ease.Linear));
                seq.OnComplete(() =>
                {
                    if (giftsMap.TryGetValue(targetIndex, out var old) && !ReferenceEquals(old, giftObject) && !old.IsDestroyed)
                        Destroy(old);
                    giftsMap[targetIndex] = giftObject;
                });
                break;
            }
            case 2:
            {
                if (!giftsMap.TryGetValue(targetIndex, out var gift) || gift.IsDestroyed)
                    return;
                var spot = (panel as PlayerHandler)?.giftWrap is { childCount: > 1 } wrap ? wrap.GetChild(1) : panel.gameObject;
                gift.transform.MoveLocal(GiftPoint(spot.transform.position), 0.5f).Ease(Ease.OutQuart).SetTarget(gift);
                break;
            }
        }
    }

    // ----- the result banner -----

    /// <summary>
    /// The result banner for 2 s, then <paramref name="callback"/>. For a player <paramref name="index"/>
    /// 0 means won; for a spectator it is the winner's seat. The callback always runs, also when the
    /// board has no banner, so the match flow's pump always reopens.
    /// </summary>
    public void ShowGameendAnimation(int index, Action? callback)
    {
        var banner = winlossAnimator ??= BuildBanner();
        string text;
        Color colour;
        if (IsSpectator)
        {
            text = (Data?.GetPlayer(index)?.GetName() ?? "") + " " + Tag("WON");
            colour = wonColor;
        }
        else if (index != 0)
        {
            text = "YOU_LOSE";
            colour = lostColor;
        }
        else
        {
            text = "YOU_WIN";
            colour = wonColor;
        }
        foreach (var part in new[] { "1", "2" })
            if (banner.FindChild(part)?.GetComponent<Image>() is { } img)
                img.color = colour;
        if (banner.FindChild("Text")?.GetComponent<Text>() is { } label)
            label.text = Tag(text);
        banner.SetActive(true);
        banner.transform.SetAsLastSibling();
        banner.GetComponent<Animator>()?.SetTrigger("winloss_trigger");
        if (banner.GetComponent<Animator>() == null)
        {
            banner.transform.localScale = new Vector3(0.6f, 0.6f, 1);
            banner.transform.ScaleTo(1, 0.35f).Ease(Ease.OutBack).SetTarget(banner);
        }
        // A banner still showing hands its callback on at once, so no caller waits for ever.
        var earlier = pendingBannerCallback;
        pendingBannerCallback = callback;
        earlier?.Invoke();
        StartCoroutine(GameendCallback(callback));
    }

    /// <summary>Waits the banner's time, hides it and runs the callback (once).</summary>
    public IEnumerator GameendCallback(Action? callback)
    {
        yield return new WaitForSeconds(BannerTime);
        if (!ReferenceEquals(pendingBannerCallback, callback))
            yield break;
        winlossAnimator?.SetActive(false);
        pendingBannerCallback = null;
        callback?.Invoke();
    }

    /// <summary>The result text shown now (empty while hidden).</summary>
    public string BannerText => winlossAnimator is { activeSelf: true } b ? b.FindChild("Text")?.GetComponent<Text>()?.text ?? "" : "";

    public Color BannerColor => winlossAnimator?.FindChild("1")?.GetComponent<Image>()?.color ?? Color.clear;

    SceneObject BuildBanner()
    {
        var banner = new SceneObject("winloss", Place.Centre(640, 180))
        {
            new SceneObject("1", Place.Stretch) { new Image(wonColor) { cornerRadius = 24, raycastTarget = false } },
            new SceneObject("2", Place.Fill(10)) { new Image(wonColor) { cornerRadius = 18, raycastTarget = false } },
            new SceneObject("Text", Place.Stretch) { new Text("") { fontSize = 60, bold = true, color = Color.white, raycastTarget = false } },
        };
        banner.SetParent(Stage, false);
        banner.SetActive(false);
        return banner;
    }

    static string Tag(string tag) => LocaleManager.Instance?.GetLocaleString(tag) ?? tag;

    // ----- a private table filling up -----

    /// <summary>Seats a player at a table still filling: the panel shows, the tokens stand where they are.</summary>
    protected void SeatPlayer(PlayerData playerData, bool enable)
    {
        (gameCodePanel?.GetComponent<IGameCodePanel>())?.ToggleStartBtn(enable);
        int seat = playerData.GetIndex();
        if (Panel(seat) is { } panel)
        {
            (panel as Component)?.gameObject.SetActive(true);
            panel.ToggleInvite(false);
            panel.Initialize(seat, Config?.GetNumDices() ?? 1);
            panel.AddPlayer(playerData);
            panel.EndTurn();
        }
        for (int t = 0; t < 4; t++)
        {
            var view = TokenView(seat, t);
            if (view == null)
                continue;
            view.gameObject.SetActive(true);
            var token = playerData.GetToken(t);
            switch (token.GetState())
            {
                case TokenState.Out:
                    if (CellPosition(token.GetPosition()) is { } p)
                        view.SetPosition(p);
                    break;
                case TokenState.Goal:
                    view.gameObject.SetActive(false);
                    break;
                default:
                    if (HomeSpot(seat, t) is { } spot)
                        view.SetPosition(spot.transform.position);
                    break;
            }
        }
    }

    /// <summary>A player left a table still filling: the place waits for an invitee again.</summary>
    public virtual void RemovePlayer(PlayerData playerData, bool enable)
    {
        int seat = playerData.GetIndex();
        Panel(seat)?.ToggleInvite(true);
        foreach (var view in Tokens(seat))
            view.gameObject.SetActive(false);
        (gameCodePanel?.GetComponent<IGameCodePanel>())?.ToggleStartBtn(enable);
    }
}
