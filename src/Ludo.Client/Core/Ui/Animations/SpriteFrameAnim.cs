using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>A flip-book: shows its sprites one after another on the image of its object.</summary>
public class SpriteFrameAnim : Component
{
    public List<Sprite> spriteFrames = [];

    /// <summary>Seconds for the whole run of frames.</summary>
    public float duration;
    public bool isLooping;
    public Image? selfImage;
    public bool isPlaying;

    /// <summary>Seconds per frame.</summary>
    public float frameRate;

    /// <summary>Seconds the current frame has been shown.</summary>
    public float currFrame;
    public int currSpriteIndex;

    protected override void Awake()
    {
        selfImage = GetComponent<Image>();
        frameRate = spriteFrames.Count > 0 ? duration / spriteFrames.Count : 0;
    }

    public void Play()
    {
        if (spriteFrames.Count == 0)
            return;
        // Frames set after creation: take the rate from them now.
        if (frameRate <= 0)
            frameRate = duration / spriteFrames.Count;
        isPlaying = true;
        currFrame = 0;
        currSpriteIndex = 0;
        Show(0);
    }

    protected override void Update()
    {
        if (!isPlaying)
            return;
        if (spriteFrames.Count == 0)
        {
            isPlaying = false;
            return;
        }
        if (currFrame == 0)
        {
            Show(currSpriteIndex);
            currSpriteIndex++;
        }
        currFrame += Time.deltaTime;
        if (currFrame > frameRate)
            currFrame = 0;
        if (currSpriteIndex >= spriteFrames.Count)
        {
            if (isLooping)
                currSpriteIndex = 0;
            else
                isPlaying = false;
        }
    }

    void Show(int index)
    {
        if (selfImage != null && index < spriteFrames.Count)
            selfImage.sprite = spriteFrames[index];
    }
}
