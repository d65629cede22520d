/*
 * Feeds JSON nulls to the codec at three levels: a value record alone, one inside a holding
 * record, and one inside a login reply. The first two run over lists of types, so they reach the
 * generic helpers Refused and ReadError through reflection. The last uses Reply and Manager from
 * UserStage to see what the account keeps.
 */
using Ludo.Client.Account;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Wire;

/// <summary>
/// The twelve records that are plain values cannot be null: a JSON null in the place of one fails the
/// decoding of everything around it, with the codec's own text, and the caller hears of it as a
/// failed read.
/// </summary>
public sealed class ValueRecordNullTests : UserStage
{
    /// <summary>
    /// The first two tests compare this text whole, so rewording the codec's error breaks them.
    /// </summary>
    const string Refusal = "typecode is null, struct not supported";

    /// <summary>
    /// Catches the exception inside the reflected call; if it escaped, Invoke would wrap it in a
    /// TargetInvocationException.
    /// </summary>
    static string Refused<T>(string json) => Assert.Throws<WireFormatException>(() => WireCodec.Decode<T>(json)).Message;

    public static TheoryData<Type> Records() =>
    [
        typeof(Country), typeof(CraftOptions), typeof(DiceInfo), typeof(Language), typeof(Level), typeof(LocaleConfig),
        typeof(LocaleTag), typeof(Quest), typeof(SpinElement), typeof(StoreOption), typeof(StoreConfig), typeof(StoreItemList),
    ];

    [Theory]
    [MemberData(nameof(Records))]
    public void A_null_value_record_fails_to_read(Type record)
    {
        // Guards the premise: the refusal applies to structs, so a record turned into a class
        // should leave this list.
        Assert.True(record.IsValueType);
        var refused = typeof(ValueRecordNullTests).GetMethod(nameof(Refused), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        Assert.Equal(Refusal, refused.MakeGenericMethod(record).Invoke(null, ["null"]));
    }

    /// <summary>A null value record among good ones fails the record that holds them: nothing of it is kept.</summary>
    public static TheoryData<Type, string> Holders() => new()
    {
        { typeof(CountryConfig), """{"version":1,"all":[{},null]}""" },
        { typeof(LanguageConfig), """{"all":[null]}""" },
        { typeof(LevelConfig), """{"levels":[{},null]}""" },
        { typeof(DiceConfig), """{"dices":[{"id":"d1"},null]}""" },
        { typeof(LocaleConfig), """{"version":1,"tags":[{"key":"OK"},null]}""" },
        { typeof(QuestConfig), """{"version":1,"quests":[{"id":"a","req":2},null]}""" },
        { typeof(QuestConfig), """{"quests":[null]}""" },
        { typeof(SpinConfig), """{"VS":1,"EL":[{"TY":1,"VL":100},null]}""" },
        { typeof(StoreConfig), """{"version":1,"options":[{"id":"a"},null]}""" },
        { typeof(DiceCollectionConfig), """{"crafting":{"d1":[{"d":"c1","c":3},null]}}""" },
        { typeof(DiceCollectionConfig), """{"crafting":{"d1":[null]}}""" },
        { typeof(UserPayload), """{"PRC":null}""" },
    };

    /// <summary>
    /// In several rows a good entry precedes the null, so the failure must also undo what was
    /// already read. LocaleConfig and StoreConfig appear here as holders and above as value
    /// records.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holders))]
    public void A_null_value_record_fails_the_record_that_holds_it(Type holder, string json)
    {
        // The type argument is known only at run time, so ReadError is closed over the holder
        // here.
        var tryDecode = typeof(ValueRecordNullTests).GetMethod(nameof(ReadError), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        Assert.Equal(Refusal, tryDecode.MakeGenericMethod(holder).Invoke(null, [json]));
    }

    /// <summary>
    /// Takes the path that reports errors without throwing, and hands back the error's text, or
    /// null if there was no error.
    /// </summary>
    static string? ReadError<T>(string json)
    {
        Assert.False(WireCodec.TryDecode<T>(json, out _, out var error));
        return error?.Message;
    }

    /// <summary>
    /// PRC itself is null here, not the lists in it. That one field must stop the whole reply, so
    /// no user exists afterwards.
    /// </summary>
    [Fact]
    public void A_login_reply_whose_store_lists_are_null_applies_nothing()
    {
        var result = Reply(LoginReplies.Guest(p => p["PRC"] = null));

        Assert.False(result.Applied);
        Assert.Null(Manager.GetUser());
        // Looks for the codec's text within the error, which leaves room for other words around
        // it.
        Assert.Contains(Refusal, result.Error, StringComparison.Ordinal);
    }
}
