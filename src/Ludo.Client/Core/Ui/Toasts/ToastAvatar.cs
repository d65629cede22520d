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

/// <summary>A club's badge on a toast, drawn by the club badge view.</summary>
public class ToastBadge : Component
{
    public Clubs.SetBadge? view;

    public int badgeId { get; private set; } = -1;

    protected override void Awake() => view ??= GetComponent<Clubs.SetBadge>();

    public void SetBadgeIconByID(int id)
    {
        badgeId = id;
        view?.SetBadgeIconByID(id);
    }
}
