using Ludo.Platform;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core;

/// <summary>
/// Shows the loading tips one after another, each for <see cref="changeTipsTime"/> seconds, starting
/// at a random tip (any but the last), which stays for two periods.
/// </summary>
public class LoadingTips : Component
{
    /// <summary>Localisation tags, one per tip.</summary>
    public List<string> loadingTips = [];

    /// <summary>The label that shows the tip.</summary>
    public LocaleLabel? text;

    /// <summary>Seconds each tip stays.</summary>
    public float changeTipsTime = 4;

    /// <summary>Index of the next tip to show.</summary>
    public int currIndex;

    /// <summary>Seconds since the last change.</summary>
    public float stateTime;

    /// <summary>Picks the start at random: an index from 0 to the upper bound exclusive.</summary>
    public static readonly Func<int, int> RandomStart = upper => Random.Shared.Next(0, upper);

    /// <summary>Picks the start: the running game's <see cref="LoadingTipStart"/> (a test's fixed one), else at random.</summary>
    int PickStart(int upper) => (this.Service<LoadingTipStart>()?.Pick ?? RandomStart)(upper);

    protected override void Awake()
    {
        if (loadingTips.Count == 0)
            return;
        // From 0 to count − 2; a single tip is tip 0.
        int index = Math.Clamp(PickStart(Math.Max(1, loadingTips.Count - 1)), 0, loadingTips.Count - 1);
        ShowTip(index);
        currIndex = index;
    }

    protected override void Update()
    {
        if (loadingTips.Count == 0)
            return;
        stateTime += Time.deltaTime;
        if (stateTime <= changeTipsTime)
            return;
        stateTime = 0;
        if (currIndex >= loadingTips.Count)
            currIndex = 0;
        ShowTip(currIndex);
        currIndex++;
    }

    void ShowTip(int index) => text?.SetLocaleText(loadingTips[index]);
}

/// <summary>How one running game picks the first loading tip; a service of its engine.</summary>
public sealed record LoadingTipStart(Func<int, int> Pick);
