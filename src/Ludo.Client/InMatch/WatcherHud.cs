using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Social;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>
/// The row of watchers' avatars: a fixed number of places, the "+n" label of those who do not fit,
/// the count, the live marker, and an emoji bubble over a watcher who sends one. Every change is
/// queued and animated one at a time, so notices that arrive together never fight over a place.
/// </summary>
public class WatcherHud : Component, IWatcherRow
{
    public const float EMOJI_TIMER = 3.0f;
    public const float DropY = 150;
    public const float BubbleY = -135;

    public List<SceneObject> spectatorContainer = [];
    public Text? moreCount;

    /// <summary>What shows and hides with the label (the label itself when not set).</summary>
    public SceneObject? moreBadge;
    public Text? spectatorCount;
    public SceneObject? liveContainer;
    public Sprite? defaultPic;

    /// <summary>Emoji pictures; emoji number n uses picture n − 1. Empty: the drawn set.</summary>
    public List<Sprite> emojis = [];

    public float[] position_x = [];
    public bool ReadQueue;

    WatcherRow? _row;

    /// <summary>The lists and the queue behind the row.</summary>
    public WatcherRow Row => _row ??= new WatcherRow(Math.Max(1, spectatorContainer.Count));

    public List<string> shownSpectators => Row.shownSpectators;
    public List<string> unshownSpectators => Row.unshownSpectators;
    public Dictionary<string, Spectator> watcherData => Row.watcherData;
    public int SPECTATOR_SHOW_LIMIT => Row.SPECTATOR_SHOW_LIMIT;

    /// <summary>Emoji numbers with a picture: 1 to this.</summary>
    public int EmojiCount => emojis.Count > 0 ? emojis.Count : EmojiSet.Count;

    protected override void OnEnable()
    {
        _ = Row;
        (moreBadge ?? moreCount?.gameObject)?.SetActive(false);
        position_x = spectatorContainer.Select(p => p.transform.localPosition.X).ToArray();
        ReadQueue = true;
        RefreshCounts();
    }

    protected override void OnDisable() => ReadQueue = false;

    /// <summary>The animation loop: at most one queued change starts per frame, while the gate is open.</summary>
    protected override void Update()
    {
        if (!ReadQueue || Row.animationQueue.Count == 0)
            return;
        ReadQueue = false;
        var (type, data) = Row.animationQueue.Dequeue();
        switch (type)
        {
            case SpectatorAnimationType.AddSpectator when data.spectator != null:
                Arrival(data.spectator);
                break;
            case SpectatorAnimationType.RemoveSpectator when data.spectator?.userId != null:
                AnimateLeaving(data.spectator.userId);
                break;
            case SpectatorAnimationType.ShowEmoji when data.emoji != null:
                EmojiEntry(data.emoji);
                break;
            default:
                ReadQueue = true;
                break;
        }
    }

    public void Init(Spectator[]? spectators)
    {
        Row.Init(spectators);
        (moreBadge ?? moreCount?.gameObject)?.SetActive(false);
        foreach (var place in spectatorContainer)
        {
            place.KillTweens();
            place.SetActive(false);
            SetProfile(place, "");
            Bubble(place)?.SetActive(false);
        }
        for (int i = 0; i < shownSpectators.Count && i < spectatorContainer.Count; i++)
        {
            spectatorContainer[i].SetActive(true);
            SetProfile(spectatorContainer[i], watcherData[shownSpectators[i]].avatarId);
        }
        RefreshCounts();
    }

    public bool AddSpectator(Spectator? viewer) => Row.AddSpectator(viewer);

    void IWatcherRow.AddSpectator(Spectator spectator) => Row.AddSpectator(spectator);

    public bool RemoveSpectator(string? userID) => Row.RemoveSpectator(userID);

    void IWatcherRow.RemoveSpectator(string? userId) => Row.RemoveSpectator(userId);

    public void ShowEmoji(Emoji emoji) => Row.ShowEmoji(emoji);

    public int GetSpectatorCount() => Row.GetSpectatorCount();

    // ---- the animations ----------------------------------------------------------------------------

    void Arrival(Spectator viewer)
    {
        int at = Row.Arrive(viewer);
        if (at >= 0 && at < spectatorContainer.Count)
        {
            var place = spectatorContainer[at];
            place.KillTweens();
            if (at < position_x.Length)
                place.transform.localPosition = new Vector3(position_x[at], 0, 0);
            place.SetActive(true);
            SetProfile(place, viewer.avatarId);
        }
        RefreshCounts();
        ReadQueue = true;
    }

    void AnimateLeaving(string userId)
    {
        int at = Row.Leave(userId);
        if (at >= 0)
        {
            SwapAnimation(at, () =>
            {
                Row.Forget(userId);
                RefreshCounts();
                ReadQueue = true;
            }, "");
            return;
        }
        RefreshCounts();
        ReadQueue = true;
    }

    void EmojiEntry(Emoji emoji)
    {
        int picture = emoji.emoji - 1;
        int at = Row.EmojiPlace(emoji.spectatorId, out bool unshown);
        if (at >= 0)
        {
            ShowSpectatorEmoji(at, picture);
            ReadQueue = true;
        }
        else if (unshown)
            SwapAnimation(0, () =>
            {
                ShowSpectatorEmoji(Row.LastPlace, picture);
                RefreshCounts();
                ReadQueue = true;
            }, emoji.spectatorId);
        else
            ReadQueue = true;
    }

    /// <summary>
    /// The place at <paramref name="index"/> drops out, the places after it slide left by one, and the
    /// last place comes back up with whoever takes it (see <see cref="WatcherRow.Swap"/>).
    /// </summary>
    public void SwapAnimation(int index, Action then, string? newWatcher)
    {
        if (index < 0 || index >= spectatorContainer.Count)
        {
            then();
            return;
        }
        int last = Math.Min(SPECTATOR_SHOW_LIMIT, spectatorContainer.Count) - 1;
        var leaving = spectatorContainer[index];
        leaving.KillTweens();
        var seq = Tweens.Sequence().SetTarget(leaving);
        seq.Append(leaving.MoveLocalY(DropY, 0.3f));
        seq.AppendCallback(() =>
        {
            leaving.SetActive(false);
            float lastX = last < position_x.Length ? position_x[last] : leaving.transform.localPosition.X;
            leaving.transform.localPosition = new Vector3(lastX, DropY, 0);
            for (int i = index; i < last; i++)
            {
                var next = spectatorContainer[i + 1];
                if (i < position_x.Length)
                    next.MoveLocalX(position_x[i], 0.2f).SetTarget(next);
                spectatorContainer[i] = next;
            }
            spectatorContainer[last] = leaving;
            var taking = Row.Swap(index, newWatcher);
            if (taking != null)
            {
                SetProfile(leaving, taking.avatarId);
                leaving.SetActive(true);
            }
            else
            {
                SetProfile(leaving, "");
                leaving.SetActive(false);
            }
            leaving.transform.SetAsLastSibling();
            var back = Tweens.Sequence().SetTarget(leaving);
            back.Append(leaving.MoveLocalY(0, 0.3f));
            back.AppendCallback(then);
        });
    }

    /// <summary>The emoji bubble pops up over a place and fades out.</summary>
    public void ShowSpectatorEmoji(int index, int emojiIndex)
    {
        if (index < 0 || index >= spectatorContainer.Count || Bubble(spectatorContainer[index]) is not { } bubble)
            return;
        bubble.KillTweens();
        bubble.SetActive(true);
        bubble.transform.localPosition = Vector3.Zero;
        bubble.transform.localScale = Vector3.Zero;
        var bubbleImage = bubble.GetComponent<Image>();
        var emojiImage = bubble.FindChild("emoji")?.GetComponent<Image>();
        if (bubbleImage != null)
            bubbleImage.color = bubbleImage.color with { a = 1 };
        if (emojiImage != null)
            emojiImage.color = emojiImage.color with { a = 1 };
        SetEmoji(emojiImage, emojiIndex);
        var seq = Tweens.Sequence().SetTarget(bubble);
        seq.Append(bubble.MoveLocalY(BubbleY, 0.2f).Ease(Ease.OutBack));
        seq.Join(bubble.ScaleTo(1, 0.2f).Ease(Ease.OutBack));
        if (bubbleImage != null)
            seq.Join(bubbleImage.FadeTo(0, EMOJI_TIMER).Ease(Ease.InOutQuart));
        if (emojiImage != null)
            seq.Join(emojiImage.FadeTo(0, EMOJI_TIMER).Ease(Ease.InOutQuart));
    }

    /// <summary>Puts emoji picture <paramref name="emojiIndex"/> on the image; a number without a picture leaves it as it is.</summary>
    public void SetEmoji(Image? picture, int emojiIndex)
    {
        if (picture == null || emojiIndex < 0 || emojiIndex >= EmojiCount)
            return;
        picture.sprite = emojis.Count > 0 ? emojis[emojiIndex] : EmojiSet.Picture(emojiIndex + 1);
    }

    /// <summary>An avatar id shows that avatar through the place's avatar loader; an empty one the default picture.</summary>
    public void SetProfile(SceneObject place, string? avatarId)
    {
        var holder = place.FindChild("circle/dp_holder");
        if (holder == null)
            return;
        var loader = holder.GetComponent<FbAvatar>();
        if (!string.IsNullOrEmpty(avatarId) && loader != null)
        {
            loader.SetAvatarId(avatarId);
            return;
        }
        loader?.SetDefaultAvatar();
        if (holder.GetComponent<Image>() is { } picture)
            picture.sprite = defaultPic;
    }

    static SceneObject? Bubble(SceneObject place) => place.FindChild("bubble");

    void RefreshCounts()
    {
        string more = Row.MoreText;
        if (moreCount != null)
        {
            moreCount.text = more;
            (moreBadge ?? moreCount.gameObject).SetActive(more.Length > 0);
        }
        if (spectatorCount != null)
            spectatorCount.text = Row.CountText;
        liveContainer?.SetActive(watcherData.Count > 0);
    }
}
