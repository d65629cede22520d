using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Economy;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// A gift of the gift configuration: its bundle (and folder), the name of its board object in the
/// bundle, and the name of its card picture.
/// </summary>
public sealed record GiftInfo(string file, string name, string? sprite = null);

/// <summary>
/// The gifts of a board: a gift's picture loads from its bundle, shows at the sender's home and flies
/// to the receiver's gift button, where the last one of each receiver stays.
/// </summary>
public sealed class BoardGifts(GameBoard board)
{
    public const string GiftFolder = "Assets/Sprites/Gifts/";

    /// <summary>The gift shown on each receiver's seat.</summary>
    public Dictionary<int, SceneObject> Map { get; } = new();

    /// <summary>Whether a bundle or asset name from the gift configuration is safe to build a path from.</summary>
    public static bool IsSafeAssetName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-');

    /// <summary>
    /// A gift from seat <paramref name="index"/> to seat <paramref name="targetIndex"/>: its picture
    /// from its bundle. An unknown gift, a seat without a panel, unusable names, a bundle that does not
    /// come or a picture it lacks show nothing.
    /// </summary>
    public void NewGift(string giftId, int index, int targetIndex)
    {
        var gift = string.IsNullOrEmpty(giftId) ? null : board.Service<IGiftCatalog>()?.Find(giftId);
        if (gift == null || board.Panel(index) == null)
            return;
        if (!IsSafeAssetName(gift.file) || !IsSafeAssetName(gift.name))
        {
            Ludo.Client.Core.Debug.LogWarning("newgift: a gift with an unusable bundle or name was ignored");
            return;
        }
        board.Service<AssetManager>()?.GetGift(gift.file, bundle =>
        {
            if (board.IsDestroyed)
                return;
            if (bundle == null)
            {
                Ludo.Client.Core.Debug.Log("newgift:bundle is null");
                return;
            }
            if (SpriteLibrary.FromBundle(bundle, GiftFolder + gift.file + "/" + gift.name + ".png") is { } sprite)
                ShowGift(sprite, index, targetIndex);
        });
    }

    /// <summary>Puts a gift picture at the sender's home; its animation then flies it to the receiver.</summary>
    public SceneObject ShowGift(Sprite? sprite, int index, int targetIndex)
    {
        var obj = new SceneObject("gift", Place.Centre(90, 90))
        {
            new Image(sprite) { preserveAspect = true, raycastTarget = false },
            new GiftHandler { targetIndex = targetIndex, board = board },
        };
        obj.SetParent(board.Stage, false);
        obj.transform.localPosition = GetHomeCenter(GameBoard.GetCorrectPosIndex(board.OwnSeat(), index));
        return obj;
    }

    /// <summary>A world point, scaled by the board parent's horizontal scale, in the frame the gifts move in.</summary>
    Vector3 GiftPoint(Vector3 world)
    {
        float k = board.gameObject.parent?.transform.localScale.X ?? 1;
        return board.Stage.transform.InverseTransformPoint(world * k);
    }

    /// <summary>The centre of the home drawn at board position <paramref name="index"/>, in the gifts' frame.</summary>
    public Vector3 GetHomeCenter(int index)
    {
        if (index < 0 || index >= board.homeCircles.Count)
            return Vector3.Zero;
        return GiftPoint(board.homeCircles[index].transform.position);
    }

    public void MoveGift(SceneObject giftObject, int targetIndex, int stage)
    {
        if (board.Panel(targetIndex) is not Component panel || giftObject.IsDestroyed)
            return;
        switch (stage)
        {
            case 1:
            {
                float d = giftObject.GetComponent<Animator>()?.CurrentStateLength ?? giftObject.GetComponent<GiftHandler>()?.StateLength ?? GiftHandler.FlightTime;
                var target = GiftPoint(panel.transform.position);
                var seq = Tweens.Sequence().SetTarget(giftObject);
                seq.Insert(0, giftObject.transform.MoveLocal(target, d).Ease(Ease.Linear));
                seq.Insert(0, giftObject.transform.ScaleTo(new Vector3(0.8f, 0.8f, 1), d / 2).Ease(Ease.Linear));
                seq.Insert(d / 2, giftObject.transform.ScaleTo(new Vector3(0.6f, 0.6f, 1), d / 2).Ease(Ease.Linear));
                seq.OnComplete(() =>
                {
                    if (Map.TryGetValue(targetIndex, out var old) && !ReferenceEquals(old, giftObject) && !old.IsDestroyed)
                        EngineObject.Destroy(old);
                    Map[targetIndex] = giftObject;
                });
                break;
            }
            case 2:
            {
                if (!Map.TryGetValue(targetIndex, out var gift) || gift.IsDestroyed)
                    return;
                var spot = (panel as PlayerHandler)?.giftWrap is { childCount: > 1 } wrap ? wrap.GetChild(1) : panel.gameObject;
                gift.transform.MoveLocal(GiftPoint(spot.transform.position), 0.5f).Ease(Ease.OutQuart).SetTarget(gift);
                break;
            }
        }
    }

    /// <summary>Removes the gifts shown on the seats.</summary>
    public void Reset()
    {
        foreach (var gift in Map.Values)
            EngineObject.Destroy(gift);
        Map.Clear();
    }
}

/// <summary>
/// A gift on its way between two seats, standing in for the gift's own animation: the gift pops up
/// at the sender's home, flies to the receiver's panel over its flight time (stage 1) and settles on
/// the receiver's gift button (stage 2). Each stage goes through the board while it still lives.
/// </summary>
public class GiftHandler : Component
{
    public const float AppearTime = 0.35f;
    public const float FlightTime = 1.0f;

    public int targetIndex;
    public GameBoard? board;

    /// <summary>Seconds of the flight stage (the length of the gift's flight animation).</summary>
    public float StateLength => FlightTime;

    protected override void Start()
    {
        transform.localScale = new Vector3(0.4f, 0.4f, 1);
        Tweens.Sequence().SetTarget(gameObject)
            .Append(transform.ScaleTo(Vector3.One, AppearTime * 0.6f).Ease(Ease.OutBack))
            .AppendInterval(AppearTime * 0.4f)
            .AppendCallback(moveGiftStage1)
            .AppendInterval(FlightTime + 0.05f)
            .AppendCallback(moveGiftStage2);
    }

    public void moveGiftStage1() => Move(1);

    public void moveGiftStage2() => Move(2);

    void Move(int stage)
    {
        if (board is { IsDestroyed: false } live)
            live.MoveGift(gameObject, targetIndex, stage);
    }
}
