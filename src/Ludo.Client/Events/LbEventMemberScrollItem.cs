/*
 * Builds a ranking row and fills it from one LbEventMemberData at a time. Build creates the object
 * tree, stores the changing parts in an LbEventMemberScrollItem, and adds that component and its
 * click handler to the row. SetInfo then overwrites what the earlier data left visible, so a row
 * can be filled again with another member. It switches between two overlapping containers: one for
 * a held place, one for a free place. The userId it stores decides whether the outline shows and
 * what OnClickBtn opens.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Social;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Events;

/// <summary>
/// One row of an event's ranking: the place on a gold (1 to 3) or blue badge, the member's picture,
/// name and points with the event's trophy, and the rewards of that place. A place nobody holds yet
/// shows only its rewards. The player's own row has a gold outline.
/// </summary>
public class LbEventMemberScrollItem : BaseScrollItem
{
    /// <summary>
    /// Build derives positions from this width: the name starts at -640 / 2 + 180 = -140 from the
    /// row's centre, which is 180 in from its left edge.
    /// </summary>
    public const float Width = 640, Height = 100;

    /// <summary>
    /// Build fills these references; SetInfo checks them for null, so a row with fewer parts still
    /// works.
    /// </summary>
    public Image? rankBase, rankShadow, selfOutline, trophy;
    public Text? memberName, rank, score;
    public FbAvatar? dp;
    public SceneObject? rewardContainer, inactiveContainer, activeContainer, scoreContainer;
    /// <summary>
    /// Build paints the badge gold and amber, but SetInfo picks from these four colours by rank, so
    /// a change here shows once data is set.
    /// </summary>
    public Color baseGold = Palette.Gold, shadowGold = Palette.Amber, baseBlue = Palette.Blue, shadowBlue = Palette.Darker(Palette.Blue, 0.3f);

    /// <summary>
    /// Empty means a free place, or a row not filled yet; OnClickBtn relies on that.
    /// </summary>
    public string userId = "";
    Rect _ownRect;
    LbEventMemberData? _shown;

    public LbEventMemberData? Shown => _shown;

    /// <summary>
    /// The size is kept from this moment on, so later changes to the transform don't alter the
    /// height and width reported.
    /// </summary>
    public override void Initialise() => _ownRect = rectTransform.rect;

    /// <summary>
    /// Until Initialise has stored a rect with some height, the live rect answers instead.
    /// </summary>
    public override float GetHeight() => _ownRect.height > 0 ? _ownRect.height : rectTransform.rect.height;

    public override float GetWidth() => _ownRect.width > 0 ? _ownRect.width : rectTransform.rect.width;

    public override void SetInfo(BaseScrollData data)
    {
        // Data of another type leaves the row and Shown as they were.
        if (data is not LbEventMemberData row) return;
        _shown = row;
        userId = row.userId ?? "";
        if (memberName != null) memberName.text = row.memberName ?? "";
        if (rank != null) rank.text = row.rank.ToString(CultureInfo.InvariantCulture);
        string? ownId = this.Service<UserManager>()?.GetUser()?.id;
        // The empty check comes first so that a free place can't match a user whose id is empty.
        // With no user loaded ownId is null and the outline stays off.
        selfOutline?.gameObject.SetActive(!string.IsNullOrEmpty(userId) && userId == ownId);
        // Ranks 1, 2 and 3 take the gold pair; 0, negative ranks and 4 upwards take the blue pair.
        bool top = row.rank is >= 1 and <= 3;
        if (rankBase != null) rankBase.color = top ? baseGold : baseBlue;
        if (rankShadow != null) rankShadow.color = top ? shadowGold : shadowBlue;
        // A special score value marks the free place, not a missing userId, so a row can show as
        // held and still have nothing to open.
        bool placeholder = row.score == LbEventMemberData.Placeholder;
        inactiveContainer?.SetActive(placeholder);
        activeContainer?.SetActive(!placeholder);
        // For a free place the old points, picture and trophy stay set, but they sit under the
        // active container, which was just hidden.
        if (!placeholder)
        {
            if (score != null) score.text = NumberFormatter.ToSimpleK(row.score) + " Points";
            dp?.SetPlayer(row.avatarId, row.memberName);
            // Only Kill keeps its own trophy; Goal falls back to the Win one here.
            LbEventArt.SetTrophy(trophy, row.winType == WinType.Kill ? WinType.Kill : WinType.Win);
        }
        // Runs for held and free places alike, because the reward container lies outside the two
        // switched containers.
        LbEventScrollItem.ShowRewards(rewardContainer, row.rewards);
        if (memberName != null && scoreContainer != null)
        {
            // Only Y is replaced, and the score's X is worked out from the name's unchanged X, so
            // filling the row repeatedly doesn't make it drift.
            var name = memberName.transform.localPosition;
            if (row.history)
            {
                memberName.transform.localPosition = name with { Y = 0 };
                // History rows put name and points on one line: with the name at X -140 and 260
                // wide, it ends at 120 and the points start at 140.
                scoreContainer.transform.localPosition = new Vector3(name.X + 280, 0, 0);
            }
            else
            {
                // Current rankings stack the two, with the name 20 above the centre and the points
                // 20 below it.
                memberName.transform.localPosition = name with { Y = 20 };
                scoreContainer.transform.localPosition = new Vector3(name.X, -20, 0);
            }
        }
    }

    /// <summary>A member's row opens the member's profile; a free place does nothing.</summary>
    public void OnClickBtn()
    {
        if (string.IsNullOrEmpty(userId)) return;
        // A true answer stops the click here; without a ModalManager the comparison is false and
        // the profile opens.
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true) return;
        ProfileFilling.OpenProfile(this, userId);
    }

    // ----- the layout -----

    public static SceneObject Build()
    {
        var parts = new LbEventMemberScrollItem();
        // The negative margin makes this shape 3 units larger than the row on each side. It is the
        // first child, so the card back covers its middle and leaves a rim.
        var outline = new SceneObject("self_outline", Place.Fill(margin: -3)) { LookStyle.Fill(Palette.Gold, ModalLook.ButtonRadius + 3).Keep(out var outlineImage) };
        outline.SetActive(false);
        var nameObj = LookStyle.Value("name", new Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), new(-Width / 2 + 180, 20), new(260, 40)), ModalLook.BodySize - 2, alignment: TextAnchor.MiddleLeft);
        var scoreBox = new SceneObject("score", new Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), new(-Width / 2 + 180, -20), new(240, 40)))
        {
            // This picture is only a start value; SetInfo sets the trophy by win type.
            new SceneObject("trophy", Place.Left(34, 34)) { LookStyle.Art("trophy_1").Keep(out var trophyImage) },
            LookStyle.Value("text", Place.Fill(left: 42), ModalLook.SmallSize, color: Palette.Gold, alignment: TextAnchor.MiddleLeft),
        };
        var active = new SceneObject("active", Place.Stretch)
        {
            FbAvatar.Build("dp", Place.Left(72, 72, x: 92)).Keep(out var avatar),
            nameObj,
            scoreBox,
        };
        var inactive = new SceneObject("inactive", Place.Stretch)
        {
            new SceneObject("dp", Place.Left(72, 72, x: 92)) { LookStyle.Fill(new Color(1, 1, 1, 0.08f), 36) },
            LookStyle.Value("waiting", Place.Left(260, 40, x: 180), ModalLook.BodySize, color: new Color(1, 1, 1, 0.35f), alignment: TextAnchor.MiddleLeft, shadow: false).Keep(out var waiting),
        };
        waiting.GetComponent<Text>()!.text = "- - -";
        var rewards = RewardPair("rewards", Place.Right(190, 80, x: -14));
        var row = new SceneObject("member_row", Place.Centre(Width, Height))
        {
            outline,
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(LookStyle.CardBack, ModalLook.ButtonRadius) },
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(new Color(1, 1, 1, 0.1f), ModalLook.ButtonRadius) },
            new Button { transition = Transition.None },
            new SceneObject("rank_shadow", Place.Left(64, 64, x: 14, y: -3)) { LookStyle.Fill(Palette.Amber, 32).Keep(out var shadow) },
            new SceneObject("rank_base", Place.Left(64, 64, x: 14)) { LookStyle.Fill(Palette.Gold, 32).Keep(out var rankBack) },
            LookStyle.Value("rank", Place.Left(64, 64, x: 14), ModalLook.BodySize).Keep(out var rankLabel),
            inactive,
            active,
            rewards,
        };
        // The component was created before the objects it refers to, so its fields are set now,
        // before it joins the row and can receive clicks.
        parts.selfOutline = outlineImage;
        parts.rankBase = rankBack;
        parts.rankShadow = shadow;
        parts.rank = rankLabel.GetComponent<Text>();
        parts.memberName = nameObj.GetComponent<Text>();
        parts.score = scoreBox.FindChild("text")!.GetComponent<Text>();
        parts.trophy = trophyImage;
        parts.dp = avatar.GetComponent<FbAvatar>();
        parts.rewardContainer = rewards;
        parts.inactiveContainer = inactive;
        parts.activeContainer = active;
        parts.scoreContainer = scoreBox;
        row.Add(parts);
        row.GetComponent<Button>()!.onClick.AddListener(parts.OnClickBtn);
        return row;
    }

    /// <summary>A reward container: "gold" and "gems", each an icon with its "count".</summary>
    public static SceneObject RewardPair(string name, Place place, int size = ModalLook.SmallSize)
    {
        // The child names "gold", "gems" and "count" are the ones LbEventScrollItem.ShowRewards
        // searches for, so they must change together. At size 20 the icon is 30 wide and the
        // number starts at 32.
        static SceneObject One(string name, string art, Place place, int size) => new(name, place)
        {
            new SceneObject("icon", Place.Left(size * 1.5f, size * 1.5f)) { LookStyle.Art(art) },
            LookStyle.Value("count", Place.Fill(left: size * 1.6f), size, alignment: TextAnchor.MiddleLeft),
        };
        // At the default size the inset is 40, half of the 80-high place the member row gives, so
        // gold takes the upper half and gems the lower. A size twice as large doubles the inset to
        // 80.
        var pair = new SceneObject(name, place)
        {
            One("gold", LbEventArt.Gold, Place.Fill(bottom: 40 * size / ModalLook.SmallSize), size),
            One("gems", LbEventArt.Gem, Place.Fill(top: 40 * size / ModalLook.SmallSize), size),
        };
        return pair;
    }
}
