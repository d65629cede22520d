namespace Ludo.Client.Match;

/// <summary>One row of the in-match chat list.</summary>
public class ChatScrollData : Core.Ui.Lists.BaseScrollData
{
    /// <summary>The seat of the row that is no player's: the notice at the bottom of the list.</summary>
    public const int NoticeIndex = 4;
    public const string NoticeTag = "CHAT_ABUSE_INFO";
    public const string NoticeName = "Orvanta Protect";

    /// <summary>Free text, or a localisation tag that the list shows localised.</summary>
    public string message = "";
    public string name = "";
    /// <summary>True for the local player's own lines and for the notice.</summary>
    public bool leftAlign;
    /// <summary>The sender's seat 0 to 3; <see cref="NoticeIndex"/> for the notice.</summary>
    public int index;

    /// <summary>The notice row every match chat starts with.</summary>
    public static ChatScrollData Notice() => new()
    {
        leftAlign = true,
        index = NoticeIndex,
        message = NoticeTag,
        name = NoticeName,
    };
}
