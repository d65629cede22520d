using Ludo.Client.Wire.Social;

namespace Ludo.Client.Core;

// Event payloads of the club and chat records.

/// <summary>One chat line ("send-message").</summary>
public class EventSendChatMessage : EventData
{
    public ClubChatMessage? msg;

    /// <summary>The channel kind; the chat channel leaves it at CLUB (receivers read the message's own kind).</summary>
    public int type = ChatType.CLUB;
}

/// <summary>A prepared page of chat lines and the kind of its channel ("send-chatdata-list").</summary>
public class EventSendChatMessageListData : EventData
{
    public List<ClubChatMessage> list = new();
    public int type;
}

/// <summary>A list of clubs ("send-clubdata-list", "search-club").</summary>
public class EventSendClubListData : EventData
{
    public List<ClubData> list = new();
}

/// <summary>A club's members ("send-clubmember-list").</summary>
public class EventSendMemberListData : EventData
{
    public List<MemberData> list = new();
}
