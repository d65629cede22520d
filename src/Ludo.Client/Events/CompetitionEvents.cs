using Ludo.Client.Core;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Events;

/// <summary>"lb-event-join" and "lb-event-info": a join's or a standing's outcome.</summary>
public class EventDataLbJoin : EventData
{
    public int errorCode;
    public List<LbEventMember>? members;
    public string? eventId;
}

/// <summary>"lb-event-hist": the final table of the player's last event.</summary>
public class EventDataLbHistory : EventData
{
    public int errorCode;
    public int winType;
    public List<LbEventMember>? members;
}
