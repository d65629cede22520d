using System.Numerics;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Core;

// Event payloads: plain classes with public fields, filled by the raiser after construction.
// A payload refers to the decoded records it carries; it does not copy them.

/// <summary>Base of every event payload.</summary>
public class EventData
{
}

public class EventDataStr : EventData
{
    public string value = "";
}

public class EventDataInt : EventData
{
    public int value;
}

public class EventDataBool : EventData
{
    public bool value;
}

public class EventDataSpin : EventData
{
    public int errorCode;
    public string errorMessage = "";
    public int index;
}

public class EventDataReferral : EventData
{
    public int errorCode;
    public string errorMessage = "";
    public int rewardBonus;
}

public class EventDataUseDice : EventData
{
    public int errorCode;
    public string diceID = "";
}

public class EventDataCollectDice : EventData
{
    public int errorCode;
    public string diceID = "";
    public int reward;
}

public class EventDataCraftDice : EventData
{
    public int errorCode;
    public string baseDiceID = "";
    public string craftDiceID = "";
    public int gems;
    public int count;
}

public class EventDataRequestDice : EventData
{
    public int faceId;
    public string diceId = "";
}

public class EventDataLbCollapseRemove : EventData
{
    public string eventId = "";
    public bool collapse;
}

/// <summary>"lb-event-reward": the reward of a leaderboard event the server has settled.</summary>
public class EventDataLbReward : EventData
{
    public Ludo.Client.Wire.Social.LbEventRewardAck? rewardAck;
}

public class EventDataMagicRollAck : EventData
{
    public int rewType;
    public int errCode;
}

public class EventChestData : EventData
{
    public List<ChestRewardData> chestRewards = new();
    public int errorCode;
}

public class EventSendClubMemberOption : EventData
{
    public int designation;
    public Vector3 screenPos;
    public string userID = "";
}

public class EventSendDiceAckData : EventData
{
    public int errorCode;
}

public class EventSendFriendClubStatusData : EventData
{
    public string fbid = "";
    public string clubName = "";
    public int badgeID;
    public int designation;
}
