using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Client.Core;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

public enum DiceState
{
    /// <summary>At rest.</summary>
    None = 0,
    Rolling = 1,
    /// <summary>The panel's undo animation runs.</summary>
    Undoing = 2,
}

/// <summary>
/// The picture of one die on a seat's panel: it rolls (faces flicking by with a small wobble and a
/// swell), lands on its value, greys out once the value is used and wears the player's dice skin.
/// It knows no rules: it is told the value and tells <see cref="OnResult"/> when a roll has landed.
/// </summary>
public class Dice : Component
{
    public const float ROLL_DUR = 0.7f;
    public const string DiceAsset = "Assets/Sprites/Dices/";
    public const string DiceAssetLudo = "Assets/Sprites/NewDices/";
    /// <summary>Largest turn of the wobble, in degrees.</summary>
    public const float WOBBLE = 14f;

    public List<Sprite> m_diceNumSprites = new();
    public List<Sprite> m_diceRollSprites = new();
    public List<Sprite>? m_specialDiceNumSprites;
    public List<Sprite>? m_specialDiceRollSprites;
    public Action? OnResult;
    public Image? selfImage;
    public float stateTime;
    public DiceState state;
    public float frameRate;
    public float currFrame;
    public int currSpriteIndex;
    public int rollEndNum;
    public float localScale = 1;
    public float maxScale = 1.4f;
    public AnimationCurve animCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));

    /// <summary>Draws the shuffles and the peak of a seat shown with its last throw.</summary>
    public Random random = Random.Shared;

    /// <summary>Services for the frame rate while rolling.</summary>
    public BoardServices Services
    {
        get => services ??= this.Service<BoardServices>() ?? new BoardServices();
        set => services = value;
    }

    BoardServices? services;

    List<Sprite> Faces => m_specialDiceNumSprites ?? m_diceNumSprites;
    List<Sprite> Rolls => m_specialDiceRollSprites ?? m_diceRollSprites;

    /// <summary>The value the die shows now (0 for the blank face or a rolling picture).</summary>
    public int ShownFace { get; private set; }

    public bool IsGrey => selfImage != null && selfImage.color == BoardLook.DiceGrey;

    protected override void Awake()
    {
        state = DiceState.None;
        selfImage ??= GetComponent<Image>();
        if (m_diceNumSprites.Count == 0)
            m_diceNumSprites.AddRange(Enumerable.Range(0, 7).Select(BoardLook.DiceFace));
        if (m_diceRollSprites.Count == 0)
            m_diceRollSprites.AddRange(BoardLook.DiceRollPictures);
        ShowFace(0);
        frameRate = ROLL_DUR / (4 * Math.Max(1, m_diceRollSprites.Count));
        ShuffleRollSprite();
    }

    /// <summary>Shows a face; a value no die has (a bad record) shows the blank face rather than the last one.</summary>
    void ShowFace(int value)
    {
        var faces = Faces;
        if (value < 0 || value >= faces.Count)
            value = 0;
        if (selfImage != null && faces.Count > 0)
            selfImage.sprite = faces[value];
        ShownFace = value;
    }

    /// <summary>Starts a roll that lands on <paramref name="showNum"/> (0: no value yet); returns its length.</summary>
    public float RollDice(int showNum)
    {
        if (state != DiceState.Undoing)
            rollEndNum = showNum;
        state = DiceState.Rolling;
        BoardServices.SetFrameRate(60);
        SetScale(1);
        return ROLL_DUR;
    }

    protected override void Update()
    {
        if (state != DiceState.Rolling)
            return;
        var rolls = Rolls;
        if (currFrame <= 0 && rolls.Count > 0)
        {
            if (selfImage != null)
                selfImage.sprite = rolls[currSpriteIndex % rolls.Count];
            ShownFace = 0;
            currSpriteIndex = (currSpriteIndex + 1) % rolls.Count;
        }
        float dt = Ludo.Platform.Time.deltaTime;
        currFrame += dt;
        stateTime += dt;
        if (currFrame > frameRate)
            currFrame = 0;
        float t = Math.Clamp(stateTime / ROLL_DUR, 0, 1);
        SetScale((maxScale - 1) * animCurve.Evaluate(t) + 1);
        transform.localEulerAngles = new Vector3(0, 0, WOBBLE * MathF.Sin(t * MathF.Tau * 3) * (1 - t));
        if (stateTime >= ROLL_DUR)
            Land();
    }

    // Runs at a move's start only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Land()
    {
        state = DiceState.None;
        BoardServices.SetFrameRate(Services.RestingFrameRate());
        transform.localEulerAngles = Vector3.Zero;
        SetScale(1);
        ShowFace(rollEndNum);
        stateTime = 0;
        currFrame = 0;
        if (rollEndNum != 0)
            OnResult?.Invoke();
    }

    void SetScale(float s)
    {
        localScale = s;
        transform.localScale = new Vector3(s, s, 1);
    }

    /// <summary>Sets the value: shown at once (with <see cref="OnResult"/>) at rest, kept for the landing during a roll or an undo.</summary>
    public void SetDice(int num)
    {
        rollEndNum = num;
        if (state != DiceState.None)
            return;
        ShowFace(num);
        OnResult?.Invoke();
    }

    /// <summary>Shows the seat's previous throw without a roll; later rolls swell a little less.</summary>
    public void SetLastDice(int num)
    {
        rollEndNum = num;
        ShowFace(num);
        SetScale(1);
        maxScale = 1 + random.Next(2, 4) / 10f;
    }

    public void SetBlankDice()
    {
        if (selfImage?.sprite == null)
            return;
        ShowFace(0);
    }

    public void SetDiceState(DiceState newState) => state = newState;

    /// <summary>Puts the die at rest where it is; a roll cut short keeps no swell and gives the frame rate back.</summary>
    public void Stop()
    {
        if (state == DiceState.Rolling)
        {
            BoardServices.SetFrameRate(Services.RestingFrameRate());
            SetScale(1);
        }
        state = DiceState.None;
        stateTime = 0;
        currFrame = 0;
        currSpriteIndex = 0;
        transform.localEulerAngles = Vector3.Zero;
    }

    public void GrayOut()
    {
        if (selfImage != null)
            selfImage.color = BoardLook.DiceGrey;
    }

    public void WhiteOut()
    {
        if (selfImage != null)
            selfImage.color = Color.white;
    }

    public bool IsNonGrayNShowing(int num) => num == rollEndNum && !IsGrey;

    public bool HasValidEndNum() => rollEndNum > 0;

    /// <summary>Whether a dice skin id is safe to build asset names from.</summary>
    public static bool IsSafeDiceId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 32 && id.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-');

    /// <summary>Puts on the dice skin <paramref name="diceId"/>; the default dice for an empty id, "0" or an id unfit for a file name.</summary>
    public void LoadDice(string? diceId)
    {
        m_specialDiceNumSprites = null;
        m_specialDiceRollSprites = null;
        ShowFace(0);
        if (string.IsNullOrEmpty(diceId) || diceId == "0")
            return;
        if (!IsSafeDiceId(diceId))
        {
            Ludo.Client.Core.Debug.LogWarning("A dice skin with an unusable id was ignored.");
            return;
        }
        string id = diceId;
        this.Service<Core.AssetManager>()?.GetDice(id, bundle =>
        {
            if (bundle == null || IsDestroyed || selfImage == null || selfImage.IsDestroyed || !gameObject.activeInHierarchy)
                return;
            string path = DiceAssetLudo + "dice" + id + "/dice" + id + "_";
            var faces = new List<Sprite>();
            var rolls = new List<Sprite>();
            for (int i = 0; i <= 6; i++)
                if (Load(bundle, path + i + ".png") is { } s)
                    faces.Add(s);
            for (int i = 1; i <= 6; i++)
                if (Load(bundle, path + "roll" + i + ".png") is { } s)
                    rolls.Add(s);
            if (faces.Count != 7 || rolls.Count != 6)
                return;
            m_specialDiceNumSprites = faces;
            m_specialDiceRollSprites = rolls;
            ShowFace(0);
        });
    }

    static Sprite? Load(AssetBundle bundle, string path) =>
        bundle.LoadImage(path) is { } img ? Sprite.FromPixels(path, img.Width, img.Height, img.Pixels) : null;

    /// <summary>Shuffles the rolling pictures in place (the skin's when one is on).</summary>
    public void ShuffleRollSprite()
    {
        var list = Rolls;
        for (int i = 0; i < list.Count; i++)
        {
            int j = random.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>One die: a white rounded face with its soft shadow.</summary>
    public static SceneObject Template(float size = 64) =>
        new SceneObject("dice", Place.Centre(size, size))
        {
            new Image(BoardLook.DiceFace(0)) { preserveAspect = true },
            new Dice(),
        };
}
