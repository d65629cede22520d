using Ludo.Client.Core;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Economy;

// The event payloads of the economy replies, beside those of Core/EventData.cs.

/// <summary>"ad-reward": the answer to a video claim, as it came.</summary>
public class EventDataAdRewardAck : EventData
{
    public AdRewardAck? adRewardAck;
}

/// <summary>"vault-reward": the payout of a vault purchase, as it came.</summary>
public class EventDataVaultRewardAck : EventData
{
    public VaultRewardAck? vaultRewardAck;
}
