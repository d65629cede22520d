/*
 * Pins the shape of the event payload classes through reflection. Each row pairs a type with its
 * fields written as "name:Type" and joined by spaces; the theory builds the same text from the
 * type and compares the two. Adding, renaming, retyping or reordering a public field therefore
 * fails until the row is changed too.
 */
using System.Reflection;
using Ludo.Client.Core;

namespace Ludo.Client.Tests.Core;

public class EventDataTests
{
    // Listeners read these fields by name, so names, types and order are part of the contract.
    [Theory]
    [InlineData(typeof(EventDataStr), "value:String")]
    [InlineData(typeof(EventDataInt), "value:Int32")]
    [InlineData(typeof(EventDataBool), "value:Boolean")]
    [InlineData(typeof(EventDataSpin), "errorCode:Int32 errorMessage:String index:Int32")]
    [InlineData(typeof(EventDataReferral), "errorCode:Int32 errorMessage:String rewardBonus:Int32")]
    [InlineData(typeof(EventDataUseDice), "errorCode:Int32 diceID:String")]
    [InlineData(typeof(EventDataCollectDice), "errorCode:Int32 diceID:String reward:Int32")]
    [InlineData(typeof(EventDataCraftDice), "errorCode:Int32 baseDiceID:String craftDiceID:String gems:Int32 count:Int32")]
    [InlineData(typeof(EventDataRequestDice), "faceId:Int32 diceId:String")]
    [InlineData(typeof(EventDataLbCollapseRemove), "eventId:String collapse:Boolean")]
    [InlineData(typeof(EventDataMagicRollAck), "rewType:Int32 errCode:Int32")]
    [InlineData(typeof(EventChestData), "chestRewards:List`1 errorCode:Int32")]
    [InlineData(typeof(EventSendClubMemberOption), "designation:Int32 screenPos:Vector3 userID:String")]
    [InlineData(typeof(EventSendDiceAckData), "errorCode:Int32")]
    [InlineData(typeof(EventSendFriendClubStatusData), "fbid:String clubName:String badgeID:Int32 designation:Int32")]
    public void Payloads_derive_from_EventData_with_their_public_fields_in_order(Type payload, string fields)
    {
        // The direct base type is compared, so a class placed between a payload and EventData
        // would fail.
        Assert.Equal(typeof(EventData), payload.BaseType);
        Assert.NotNull(payload.GetConstructor(Type.EmptyTypes));
        // Reflection promises no field order, so sorting by metadata token restores declaration
        // order. Type names are the short ones: a generic list shows as "List`1", without its
        // element type.
        string actual = string.Join(" ", payload
            .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name + ":" + f.FieldType.Name));
        Assert.Equal(fields, actual);
    }
}
