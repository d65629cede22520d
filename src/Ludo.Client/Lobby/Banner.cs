using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The home page's carousel of three pages: 3 s after it starts, and then every 4 s, it steps to
/// the next page and back again (0, 1, 2, pause, 1, 0, pause, 1, ...); a dot per page shows where
/// it is.
/// </summary>
public class Banner : Component
{
    public const int PageCount = 3;
    public const float FirstSwipe = 3f, SwipeEvery = 4f, DotFade = 0.2f;

    /// <summary>Seconds a page change takes to slide.</summary>
    public const float SlideTime = 0.35f;

    public Image?[] scrollDots = new Image?[PageCount];

    /// <summary>The row of pages, slid by one page width per step.</summary>
    public SceneObject? scrollSnap;

    public float pageWidth = 660;

    /// <summary>Page texts that name the product as "XYZ"; the product's name takes its place whenever they are filled.</summary>
    public List<Text> productLabels = [];

    public int currentPageIndex;
    public bool playBackWard;

    /// <summary>The page the paging view shows.</summary>
    public int shownPage;

    protected override void Start()
    {
        currentPageIndex = 0;
        shownPage = 0;
        for (int i = 1; i < scrollDots.Length; i++)
            if (scrollDots[i] is { } dot)
                dot.color = new Color(1, 1, 1, 0);
        InvokeRepeating(AutoSwipe, FirstSwipe, SwipeEvery);
    }

    protected override void LateUpdate()
    {
        foreach (var label in productLabels)
            if (label.text is { } text && text.Contains(ProductPlaceholder, StringComparison.Ordinal))
                label.text = text.Replace(ProductPlaceholder, AppInfo.productName, StringComparison.Ordinal);
    }

    const string ProductPlaceholder = "XYZ";

    public void AutoSwipe()
    {
        if (!playBackWard)
        {
            GoTo(shownPage + 1);
            ScrollEventPlus();
        }
        else
        {
            GoTo(shownPage - 1);
            ScrollEventMinus();
        }
    }

    void GoTo(int page)
    {
        shownPage = Math.Clamp(page, 0, PageCount - 1);
        if (scrollSnap?.transform is { } row)
        {
            row.KillTweens();
            row.MoveAnchored(row.anchoredPosition with { X = -shownPage * pageWidth }, SlideTime).SetEase(Ease.OutCubic);
        }
    }

    public void ScrollEventPlus()
    {
        if (currentPageIndex < PageCount - 1)
        {
            AnimateColor(Dot(currentPageIndex), true);
            AnimateColor(Dot(currentPageIndex + 1), false);
            currentPageIndex++;
        }
        else
            playBackWard = true;
    }

    public void ScrollEventMinus()
    {
        if (currentPageIndex > 0)
        {
            AnimateColor(Dot(currentPageIndex), true);
            AnimateColor(Dot(currentPageIndex - 1), false);
            currentPageIndex--;
        }
        else
            playBackWard = false;
    }

    Image? Dot(int i) => i >= 0 && i < scrollDots.Length ? scrollDots[i] : null;

    /// <summary>Sets the dot to white at full (<paramref name="fadeIn"/>) or no alpha, then fades it to the other.</summary>
    public static void AnimateColor(Image? img, bool fadeIn)
    {
        if (img is null)
            return;
        img.color = new Color(1, 1, 1, fadeIn ? 1 : 0);
        Tweens.To(() => img.color, c => img.color = c, new Color(1, 1, 1, fadeIn ? 0 : 1), DotFade).SetTarget(img.gameObject);
    }
}
