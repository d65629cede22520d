/*
 * Draws and animates a three-box win streak joined by a bar, and holds the trophy tints and
 * currency art names used by the event screens. Build makes the object tree and fills the
 * references of one LbEventStreak component. SetStreakPoints writes the bonuses, while SetFilled
 * and SetLost show a still state, starting from Reset. Fill animates the latest win: it shows the
 * state one win earlier, then a sequence kept in _filling grows the bar, lights the box and flies
 * the bonus label before calling back.
 */
using System.Numerics;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Events;

/// <summary>
/// The three boxes of an event's win streak, joined by a bar: each box shows the bonus of that win
/// in a row, lit when won, red when the streak broke. Also played on the game-end screen of an event
/// game, where the bonus flies from its box to the points.
/// </summary>
public class LbEventStreak : Component
{
    public const float BarHeight = 30;
    /// <summary>
    /// Distance between the centres of neighbouring boxes. Build places the boxes with it and
    /// BarWidth measures in it, so changing it moves both together.
    /// </summary>
    public const float BoxGap = 300;

    public Text? text;
    public LocaleLabel? textTag;
    public RectTransform? fill;
    public Gradient? fillGradient;
    /// <summary>
    /// The three face arrays share the box index 0 to 2. Reset turns on the inactive face, and
    /// SetFilled or Fill swaps it for another, so a box shows one face at a time.
    /// </summary>
    public SceneObject?[] activeStreak = new SceneObject?[3];
    public SceneObject?[] inactiveStreak = new SceneObject?[3];
    public SceneObject?[] lostStreak = new SceneObject?[3];
    public ParticleBurst?[] particles = new ParticleBurst?[3];
    public Image?[] activeTrophies = new Image?[3];
    public Image?[] lostTrophies = new Image?[3];
    public SceneObject? shine;
    public Text? extraPt;
    /// <summary>
    /// Top colour first, bottom colour second; SetFilled reads indexes 0 and 1, so each colour
    /// array needs both.
    /// </summary>
    public Color[] activeFillColor = [Palette.Gold, Palette.Amber];
    public Color[] lostFillColor = [Palette.Error, Palette.Darker(Palette.Error, 0.3f)];
    public Color lostColor = Palette.Error;
    public Color normalColor = Palette.TextLight;

    /// <summary>
    /// The running Fill sequence, null before the first one and after one reaches its end.
    /// </summary>
    Sequence? _filling;

    protected override void OnEnable() => extraPt?.gameObject.SetActive(false);

    /// <summary>
    /// The sequence's callbacks touch the boxes, the label and the particles, so it must not
    /// outlive them.
    /// </summary>
    protected override void OnDestroy() => _filling?.Kill();

    /// <summary>The bar's width now (0, 300 or 600 when settled).</summary>
    public float FillWidth => fill?.sizeDelta.X ?? 0;

    /// <summary>How many boxes show their won or lost face.</summary>
    public int FilledBoxes => Enumerable.Range(0, 3).Count(i => activeStreak[i]?.activeSelf == true || lostStreak[i]?.activeSelf == true);

    public void SetStreakPoints(IReadOnlyList<int>? streakPts, WinType winType)
    {
        for (int i = 0; i < 3; i++)
        {
            // A null or short list gives 0 for the missing boxes: [10, 20] shows "+ 10", "+ 20"
            // and "+ 0".
            var pts = "+ " + (streakPts is { } p && i < p.Count ? p[i] : 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var variant in new[] { activeStreak[i], inactiveStreak[i], lostStreak[i] })
                if (variant?.FindChild("box/pts")?.GetComponent<Text>() is { } label) label.text = pts;
            LbEventArt.SetTrophy(activeTrophies[i], winType);
            LbEventArt.SetTrophy(lostTrophies[i], winType);
        }
    }

    public void Reset(bool animate)
    {
        shine?.SetActive(false);
        if (text != null) text.color = normalColor;
        if (fill != null)
        {
            // An earlier width tween would go on writing the size and undo the width set here, so
            // it is stopped first.
            fill.gameObject.KillTweens();
            if (animate) fill.SizeTo(new Vector2(0, BarHeight), 1f);
            else fill.sizeDelta = new Vector2(0, BarHeight);
        }
        for (int i = 0; i < 3; i++)
        {
            activeStreak[i]?.SetActive(false);
            lostStreak[i]?.SetActive(false);
            inactiveStreak[i]?.SetActive(true);
            particles[i]?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The box count is clamped and BarWidth limits itself: -1 gives no box and width 0, 5 gives
    /// three boxes and width 600. With lost, all counted boxes turn red, not just the last.
    /// </summary>
    public void SetFilled(int streak, bool lost)
    {
        if (fillGradient != null)
        {
            var colors = lost ? lostFillColor : activeFillColor;
            fillGradient.topColor = colors[0];
            fillGradient.bottomColor = colors[1];
        }
        // Boxes from a longer earlier streak would stay lit without this. It also hides the shine
        // and resets the caption colour, which is why SetLost sets those two after calling here.
        Reset(false);
        int k = Math.Clamp(streak, 0, 3);
        if (fill != null) fill.sizeDelta = new Vector2(BarWidth(streak), BarHeight);
        for (int i = 0; i < k; i++)
        {
            inactiveStreak[i]?.SetActive(false);
            (lost ? lostStreak[i] : activeStreak[i])?.SetActive(true);
        }
    }

    /// <summary>The bar's width for a streak: empty up to one win, to the second box at two, to the third from three.</summary>
    public static float BarWidth(int streak) => streak <= 1 ? 0 : streak == 2 ? BoxGap : 2 * BoxGap;

    public void SetLost(int streak, bool playOn)
    {
        SetFilled(streak, true);
        shine?.SetActive(true);
        // A streak of 0 keeps the normal caption colour, though the shine still shows.
        if (streak > 0 && text != null) text.color = lostColor;
        textTag?.SetLocaleText(playOn ? "PLAY_ON_BONUS" : "EARN_BONUS_POINT");
    }

    /// <summary>
    /// Fills the box of the streak's latest win and flies its bonus (<paramref name="extraPoint"/>) to
    /// <paramref name="endPos"/>, then calls <paramref name="cb"/>.
    /// </summary>
    public void Fill(int streak, int extraPoint, SceneObject? endPos, Action? cb = null)
    {
        // Stopped before the state is redrawn, or its later callbacks would light boxes over the
        // new state.
        _filling?.Kill();
        // Streak 2 starts with one lit box and width 0, then grows to 300. Streak 0 goes in as -1
        // and lights nothing; streak 4 goes in as 3 and lights all three.
        SetFilled(streak < 1 ? -1 : streak - 1, false);
        // With no label to fly, the callback runs at once, inside this call.
        if (extraPt == null)
        {
            cb?.Invoke();
            return;
        }
        var label = extraPt;
        label.gameObject.SetActive(false);
        label.text = "+" + extraPoint.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The box the bonus leaves from: streak 1 gives 0, 3 gives 2, and values outside use the
        // nearest end, so 0 gives the first box and 5 the last.
        int box = Math.Clamp(streak, 1, 3) - 1;
        var seq = _filling = Tweens.Sequence().SetTarget(gameObject);
        // Streaks 1 to 3 light a new box after a pause. Other values have no new box to light, so
        // the label and burst start at once.
        if (streak is >= 1 and <= 3)
        {
            if (streak >= 2 && fill != null) seq.Append(fill.SizeTo(new Vector2(BarWidth(streak), BarHeight), 1f));
            seq.AppendInterval(1f);
            seq.AppendCallback(() =>
            {
                PlaceAt(label, box);
                inactiveStreak[box]?.SetActive(false);
                activeStreak[box]?.SetActive(true);
                label.gameObject.SetActive(true);
                Burst(box);
            });
        }
        else
        {
            seq.AppendCallback(() =>
            {
                PlaceAt(label, box);
                label.gameObject.SetActive(true);
                Burst(box);
            });
        }
        // Run as a callback so the target's position is read when the flight starts, not when the
        // sequence is built.
        seq.AppendCallback(() => FlyTo(label, endPos));
        // The flight runs outside the sequence. This interval covers its one second, and the next
        // holds the label at the target for one more. Streak 2 thus takes about 1 + 1 + 2 = 4
        // seconds until cb.
        seq.AppendInterval(1f);
        seq.AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            label.gameObject.SetActive(false);
            particles[box]?.gameObject.SetActive(false);
            // Cleared before cb, so a callback that starts a new Fill does not lose the reference
            // to its sequence.
            _filling = null;
            cb?.Invoke();
        });
    }

    void PlaceAt(Text label, int box)
    {
        // The faces stretch over their holder, so the holder carries the box's position. It shares
        // its parent with the label, so the local position can be copied as it is.
        var holder = (activeStreak[box] ?? inactiveStreak[box])?.parent;
        if (holder != null) label.transform.localPosition = holder.transform.localPosition;
    }

    void Burst(int box)
    {
        if (particles[box] is not { } burst) return;
        burst.gameObject.SetActive(true);
        burst.Play();
    }

    static void FlyTo(Text label, SceneObject? endPos)
    {
        if (endPos == null || label.transform.parent is not { } parent) return;
        var world = endPos.transform.position;
        // The target can sit under another parent with another scale, so its world position is
        // turned into the space of the label's parent.
        var local = parent.InverseTransformPoint(world);
        label.transform.MoveLocal(local, 1f).SetTarget(label.gameObject);
    }

    // ----- the layout -----

    /// <summary>The widget, 700 wide and 200 tall: the three boxes over the bar, the line under them.</summary>
    public static SceneObject Build(string name, Place place)
    {
        var parts = new LbEventStreak();
        // The left edge is the pivot and sits at -300, the centre of the first box, so the bar
        // grows to the right: width 300 ends at the second box, 600 at the third.
        var bar = new SceneObject("fill", new Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), new(-BoxGap, 30), new(0, BarHeight)))
        {
            LookStyle.Fill(Color.white, BarHeight / 2),
            new Gradient { topColor = Palette.Gold, bottomColor = Palette.Amber }.Keep(out var gradient),
        };
        parts.fill = bar.transform;
        parts.fillGradient = gradient;
        var root = new SceneObject(name, place)
        {
            new SceneObject("track", Place.Centre(2 * BoxGap, BarHeight, y: 30)) { LookStyle.Fill(LookStyle.Inset, BarHeight / 2) },
            bar,
        };
        var shine = new SceneObject("shine", Place.Centre(2 * BoxGap + 160, 170, y: 30)) { LookStyle.Art("glow", Palette.Error with { a = 0.35f }) };
        root.Add(shine);
        parts.shine = shine;
        for (int i = 0; i < 3; i++)
        {
            var holder = new SceneObject("box_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Centre(120, 120, x: (i - 1) * BoxGap, y: 30));
            parts.inactiveStreak[i] = Variant(holder, "inactive", LookStyle.CardBack, Palette.ButtonGrey, out _);
            parts.activeStreak[i] = Variant(holder, "active", Palette.ButtonGreen, Palette.Gold, out parts.activeTrophies[i]);
            parts.lostStreak[i] = Variant(holder, "lost", Palette.Darker(Palette.Error, 0.35f), Palette.Error, out parts.lostTrophies[i]);
            var burst = new ParticleBurst { Count = 24, MinSpeed = 120, MaxSpeed = 320, StartSize = 14, EndSize = 4 };
            var burstObj = new SceneObject("particles", Place.Centre(10, 10)) { burst };
            burstObj.SetActive(false);
            holder.Add(burstObj);
            parts.particles[i] = burst;
            root.Add(holder);
        }
        var line = LookStyle.Label("text", Place.Bottom(680, 40, y: 0), ModalLook.SmallSize, "EARN_BONUS_POINT");
        root.Add(line);
        parts.text = line.GetComponent<Text>();
        parts.textTag = line.GetComponent<LocaleLabel>();
        var extra = LookStyle.Value("extra_pt", Place.Centre(160, 60), 44, color: Palette.Gold);
        extra.SetActive(false);
        root.Add(extra);
        parts.extraPt = extra.GetComponent<Text>();
        // Added after its references are set, so OnEnable finds the bonus label.
        root.Add(parts);
        parts.Reset(false);
        return root;
    }

    /// <summary>
    /// Builds one face; the body is inset by 5 so the rim shows around it. The name "inactive"
    /// gives a star, a null trophy and a visible start, any other name a trophy and a hidden start.
    /// SetStreakPoints finds the label by the path box/pts, so those names must stay.
    /// </summary>
    static SceneObject Variant(SceneObject holder, string name, Color back, Color rim, out Image? trophy)
    {
        var variant = new SceneObject(name, Place.Stretch)
        {
            new SceneObject("rim", Place.Stretch) { LookStyle.Fill(rim, 22) },
            new SceneObject("box", Place.Fill(margin: 5))
            {
                LookStyle.Fill(back, 18),
                LookStyle.Value("pts", Place.Bottom(110, 40, y: 6), ModalLook.SmallSize),
            },
        };
        trophy = null;
        if (name != "inactive")
        {
            var art = new SceneObject("trophy", Place.Top(62, 62, y: -12)) { LookStyle.Art("trophy_1") };
            variant.FindChild("box")!.Add(art);
            trophy = art.GetComponent<Image>();
        }
        else
        {
            variant.FindChild("box")!.Add(new SceneObject("lock", Place.Top(50, 50, y: -16)) { LookStyle.Art("glyph_star", new Color(1, 1, 1, 0.35f)) });
        }
        variant.SetActive(name == "inactive");
        holder.Add(variant);
        return variant;
    }
}

/// <summary>The painted art of the event screens: trophies by win type, currencies, icons.</summary>
public static class LbEventArt
{
    /// <summary>Kill events show a red trophy, goal events a green one, win events the gold one.</summary>
    public static void SetTrophy(Image? image, WinType winType)
    {
        if (image == null) return;
        image.sprite = SpriteLibrary.Get("trophy_1");
        image.color = TrophyTint(winType);
    }

    /// <summary>
    /// The sprite is the same for each win type, so the tint alone tells them apart; white leaves
    /// the art's own colours.
    /// </summary>
    public static Color TrophyTint(WinType winType) => winType switch
    {
        WinType.Kill => Color.FromHex("#FF8A80"),
        WinType.Goal => Color.FromHex("#B9F6CA"),
        _ => Color.white,
    };

    public const string Gold = "reward_gold";
    public const string Gem = "reward_gem";
}
