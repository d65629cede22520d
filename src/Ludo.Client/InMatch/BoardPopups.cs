using System.Globalization;
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Dice;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>
/// The extra-roll icon: after an arrow jump it flies on a curve from the token's cell to the dice of
/// the seat on turn, bursts, and only then reports the move, so the turn goes on once it lands. The
/// flight runs by frame time and always ends.
/// </summary>
public class ExtraChance : Component
{
    public const string DICE_ITEMS_PATH = "Assets/Sprites/NewDices/";
    public const float EndLinger = 0.5f;

    public Image? diceFace;
    public Sprite? defaultFace;
    public float time;
    public Vector3 startPos;
    public Vector3 anchorPos;
    public Vector3 endPos;
    public bool animate;
    public int m_playerIndex;
    public int m_tokenindex;

    /// <summary>Reports the move when the icon lands (the board's check and <c>GameEngine.TokenMoved</c>).</summary>
    public Action<int, int>? tokenMoved;

    /// <summary>The user's active dice skin; empty or "0" for the default face.</summary>
    public string activeDice = "";

    /// <summary>The control point of the flight: the midpoint, lifted by as much as the start lies above the end.</summary>
    public static Vector3 AnchorFor(Vector3 origin, Vector3 end) => (origin + end) / 2 + new Vector3(0, origin.Y - end.Y, 0);

    /// <summary>A point of the quadratic curve, t clamped to 0-1.</summary>
    public static Vector3 BezierCurve(Vector3 start, Vector3 anchor, Vector3 end, float t)
    {
        t = Math.Clamp(t, 0, 1);
        var a = Vector3.Lerp(start, anchor, t);
        var b = Vector3.Lerp(anchor, end, t);
        return Vector3.Lerp(a, b, t);
    }

    public void Show(Vector3 origin, Vector3 end, int playerIndex, int tokenIndex)
    {
        if (diceFace != null)
        {
            diceFace.sprite = defaultFace ?? diceFace.sprite;
            // Only a plain skin id names a face picture.
            if (activeDice is { Length: > 0 } skin && skin != "0" && DicePictures.Poster(skin) is { } path)
                this.Service<AssetManager>()?.GetDiceFaces(bundle =>
                {
                    if (IsDestroyed || diceFace == null || diceFace.IsDestroyed) return;
                    if (SpriteLibrary.FromBundle(bundle, path) is { } sprite) diceFace.sprite = sprite;
                });
        }
        gameObject.SetActive(true);
        transform.position = origin;
        startPos = origin;
        endPos = end;
        anchorPos = AnchorFor(origin, end);
        time = 0;
        animate = true;
        // The flight runs one second of frame time along the curve, then lands.
        Tweens.To(() => time, t =>
        {
            time = t;
            if (animate)
                transform.position = BezierCurve(startPos, anchorPos, endPos, t);
        }, 1f, 1f).SetTarget(gameObject).OnComplete(Land);
        var seq = Tweens.Sequence().SetTarget(gameObject);
        seq.Append(transform.ScaleTo(2, 0.5f).Ease(Ease.OutCubic));
        seq.Append(transform.ScaleTo(1, 0.5f).Ease(Ease.InCubic));
        FindChild("particles")?.SetActive(false);
        m_playerIndex = playerIndex;
        m_tokenindex = tokenIndex;
    }

    SceneObject? FindChild(string name) => gameObject.FindChild(name);

    void Land()
    {
        if (!animate)
            return;
        transform.position = endPos;
        PlayParticles();
        animate = false;
        tokenMoved?.Invoke(m_playerIndex, m_tokenindex);
    }

    void PlayParticles()
    {
        FindChild("dice")?.SetActive(false);
        if (FindChild("particles") is { } particles)
        {
            particles.SetActive(true);
            particles.GetComponent<ParticleBurst>()?.Play();
        }
        Destroy(gameObject, EndLinger);
    }

    public static SceneObject Build(float size)
    {
        var face = new Image(BoardLook.DiceFace(6)) { raycastTarget = false };
        var icon = new ExtraChance { diceFace = face, defaultFace = face.sprite };
        var particles = new SceneObject("particles", Place.Centre(size * 2, size * 2))
        {
            new Image(Palette.Gold) { cornerRadius = size, raycastTarget = false },
            new ParticleBurst(),
        };
        particles.SetActive(false);
        return new SceneObject("extra_roll", Place.Centre(size, size))
        {
            new SceneObject("dice", Place.Stretch) { face },
            particles,
            icon,
        };
    }
}

/// <summary>
/// The XP a kill or a goal brings, travelling from the token's cell to its seat; for the user's own
/// gain while an XP booster runs, a second line shows the booster's extra XP.
/// </summary>
public class GameXp : Component
{
    public const float FirstClip = 2.0f;
    public const float BoosterClip = 0.8f;

    public Text? count;
    public Text? boosterXp;
    public bool waitForAnim2;
    public Action? waitCallback;

    /// <summary>The user's booster: multiplier and seconds left.</summary>
    public Func<(int XpMul, float XpBoostTime)>? booster;

    /// <summary>" XP" after a number.</summary>
    public static string XpText(int xp) => xp.ToString(CultureInfo.InvariantCulture) + " XP";

    public void Show(int xpCount, Vector3 origin, Vector3 end, bool self, Action? callback)
    {
        if (count != null)
            count.text = XpText(xpCount);
        boosterXp?.gameObject.SetActive(false);
        gameObject.SetActive(true);
        transform.position = origin;
        waitCallback = callback;
        waitForAnim2 = false;
        var move = Tweens.Sequence().SetTarget(gameObject);
        move.AppendInterval(1);
        move.Append(transform.Move(end, 1));

        if (self && booster?.Invoke() is { XpBoostTime: > 0 } b)
        {
            if (boosterXp != null)
                boosterXp.text = XpText(xpCount * (b.XpMul - 1));
            waitForAnim2 = true;
        }

        // The first clip: a pop, held while the gain travels.
        transform.localScale = new Vector3(0.5f);
        var clip = Tweens.Sequence().SetTarget(gameObject);
        clip.Append(transform.ScaleTo(1.2f, 0.25f).Ease(Ease.OutBack));
        clip.Append(transform.ScaleTo(1, 0.15f));
        clip.AppendInterval(FirstClip - 0.4f);
        clip.AppendCallback(Anim1Ended);
    }

    public void Anim1Ended()
    {
        if (!waitForAnim2)
        {
            Anim2Ended();
            return;
        }
        if (boosterXp == null)
        {
            Anim2Ended();
            return;
        }
        var line = boosterXp.gameObject;
        line.SetActive(true);
        line.transform.localScale = new Vector3(0.3f);
        var clip = Tweens.Sequence().SetTarget(gameObject);
        clip.Append(line.ScaleTo(1, 0.3f).Ease(Ease.OutBack));
        clip.AppendInterval(BoosterClip - 0.3f);
        clip.AppendCallback(Anim2Ended);
    }

    public void Anim2Ended()
    {
        var callback = waitCallback;
        waitCallback = null;
        callback?.Invoke();
        Destroy(gameObject);
    }

    public static SceneObject Build()
    {
        var xp = new Text("") { fontSize = 30, bold = true, color = Palette.Gold, raycastTarget = false };
        var boost = new Text("") { fontSize = 24, bold = true, color = Palette.Gem, raycastTarget = false };
        var popup = new GameXp { count = xp, boosterXp = boost };
        var boostLine = new SceneObject("booster", Place.Centre(150, 32, 0, -36))
        {
            new Image(new Color(0, 0, 0, 0.55f)) { cornerRadius = 16, raycastTarget = false },
            new SceneObject("text", Place.Stretch) { boost },
        };
        boostLine.SetActive(false);
        return new SceneObject("game_xp", Place.Centre(150, 44))
        {
            new Image(new Color(0, 0, 0, 0.55f)) { cornerRadius = 22, raycastTarget = false },
            new SceneObject("count", Place.Stretch) { xp },
            boostLine,
            popup,
        };
    }
}

/// <summary>The counters of tokens brought home, one by seat place on the screen (place 0 is the own seat).</summary>
public class GoalRecord : Component, IGoalRecord
{
    public List<Text> goalRecordText = [];

    protected override void Awake()
    {
        foreach (var text in goalRecordText)
            Holder(text).SetActive(false);
    }

    public void UpdateGoalRecord(int position, int goals)
    {
        if (position < 0 || position >= goalRecordText.Count)
            return;
        var text = goalRecordText[position];
        text.text = goals.ToString(CultureInfo.InvariantCulture);
        Holder(text).SetActive(goals > 0);
    }

    /// <summary>The badge a counter shows on.</summary>
    static SceneObject Holder(Text text) => text.gameObject.parent ?? text.gameObject;

    public const float BadgeWidth = 64, BadgeHeight = 36;

    /// <summary>
    /// Four badges in the outer corners of the board, inside its frame and drawn over it, in board
    /// positions 0-3 (0 bottom left, then clockwise); <paramref name="boardHalf"/> reaches the frame's outer edge.
    /// </summary>
    public static SceneObject Build(float boardHalf = 340, float frame = 10)
    {
        var record = new GoalRecord();
        var root = new SceneObject("goal_record", Place.Stretch);
        float inner = boardHalf - frame - 8;
        float dx = inner - BadgeWidth / 2, dy = inner - BadgeHeight / 2;
        (float X, float Y)[] corners = [(-dx, -dy), (-dx, dy), (dx, dy), (dx, -dy)];
        for (int p = 0; p < 4; p++)
        {
            var text = new Text("0") { fontSize = 22, bold = true, color = Color.white, raycastTarget = false };
            var badge = new SceneObject("goal_" + p, Place.Centre(BadgeWidth, BadgeHeight, corners[p].X, corners[p].Y))
            {
                new Image(new Color(0, 0, 0, 0.6f)) { cornerRadius = 18, raycastTarget = false },
                new SceneObject("home", Place.Left(22, 22, 6)) { new Image(SpriteLibrary.Get("glyph_home")) { preserveAspect = true, color = Palette.Gold, raycastTarget = false } },
                new SceneObject("value", Place.Fill(0, left: 30)) { text },
            };
            record.goalRecordText.Add(text);
            root.Add(badge);
        }
        root.Add(record);
        return root;
    }
}
