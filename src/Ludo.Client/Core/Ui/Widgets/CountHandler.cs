using System.Globalization;
using Ludo.Client.Social;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>A number badge that hides itself when there is nothing to count.</summary>
public class CountHandler : Component
{
    public Text? count;

    /// <summary>Shows the number of friends online when created.</summary>
    public bool onlineCount;

    protected override void Awake()
    {
        // The friends online, as the social features know them; without any the badge hides.
        if (onlineCount)
            UpdateCount(this.Service<ISocialState>()?.OnlineFriendCount ?? 0);
    }

    /// <summary>Hides the badge for values below 1, otherwise shows it with the value.</summary>
    public void UpdateCount(int value)
    {
        if (value < 1)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (count != null)
            count.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
