using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Toasts;

/// <summary>
/// The sender's picture on a toast: a circle in a colour drawn from the name, with the name's initials.
/// </summary>
public class ToastAvatar : Component
{
    public Image? circle;
    public Text? initials;

    /// <summary>The avatar last asked for.</summary>
    public string avatarId { get; private set; } = "";

    protected override void Awake()
    {
        circle ??= GetComponent<Image>();
        initials ??= GetComponentInChildren<Text>(true);
    }

    public void SetAvatarId(string? id) => avatarId = id ?? "";

    /// <summary>Colours the circle and writes the initials of <paramref name="playerName"/>.</summary>
    public void SetName(string? playerName)
    {
        var text = Initials(playerName);
        if (initials != null) initials.text = text;
        if (circle != null) circle.color = Palette.FromName(string.IsNullOrEmpty(playerName) ? avatarId : playerName);
    }

    /// <summary>Up to two letters: the first letters of the first two words, upper-cased.</summary>
    public static string Initials(string? playerName)
    {
        if (string.IsNullOrWhiteSpace(playerName)) return "?";
        var words = playerName.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var result = "";
        foreach (var w in words)
        {
            var e = System.Globalization.StringInfo.GetTextElementEnumerator(w);
            if (!e.MoveNext()) continue;
            result += e.GetTextElement();
            if (result.Length >= 2 || words.Length == 1) break;
        }
        return result.ToUpperInvariant();
    }
}

/// <summary>A club's badge on a toast: a shield in a colour chosen by the badge id.</summary>
public class ToastBadge : Component
{
    public Image? shield;

    public int badgeId { get; private set; } = -1;

    protected override void Awake() => shield ??= GetComponent<Image>();

    public void SetBadgeIconByID(int id)
    {
        badgeId = id;
        if (shield != null)
            shield.color = Palette.FromName("badge" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
