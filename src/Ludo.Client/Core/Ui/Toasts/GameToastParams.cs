using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Toasts;

/// <summary>The options of one toast, filled by whoever raises it.</summary>
public class GameToastParams
{
    /// <summary>Called with the pressed button after the toast closed on the green button.</summary>
    public Action<Button>? greenBtnAction;

    /// <summary>Called with the pressed button after the toast closed on the red button.</summary>
    public Action<Button>? redBtnAction;

    /// <summary>Tag of the red button's label; empty: no red button.</summary>
    public string redBtnName = "";

    /// <summary>Tag of the green button's label; empty (with a red button): no green button.</summary>
    public string greenBtnName = "";

    /// <summary>Seconds after which the toast hides itself.</summary>
    public float autoHideTime = 5;

    /// <summary>Stake of the invited game; shown only when above 0.</summary>
    public long betAmount;

    /// <summary>The sender's display name.</summary>
    public string playerName = "";

    /// <summary>Tag of the message.</summary>
    public string message = "";

    public ToastType type;

    /// <summary>
    /// Identity for duplicate detection; a toast without one is refused. Game invitations use
    /// sender id + "_" + room id, club invitations sender id + "_" + club code, buddy requests and
    /// answers the other player's id + "_" + room id + "_1" / "_2".
    /// </summary>
    public string uniqueId = "";

    /// <summary>The sender's avatar.</summary>
    public string avatarId = "";

    /// <summary>Club badge id; -1 for none.</summary>
    public int badgeId = -1;
}
