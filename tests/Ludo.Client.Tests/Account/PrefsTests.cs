using System.Reflection;
using Ludo.Client.Account;

namespace Ludo.Client.Tests.Account;

public sealed class PrefsTests
{
    static readonly string[] Keys = typeof(Prefs)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    [Fact]
    public void There_are_32_keys_and_no_two_share_a_name_or_a_prefix()
    {
        Assert.Equal(32, Keys.Length);
        Assert.Equal(Keys.Length, Keys.Distinct().Count());
        // A plain key that began with a prefix key would be read back as one of its entries.
        foreach (var prefix in Keys.Where(k => k.EndsWith("::", StringComparison.Ordinal)))
            Assert.DoesNotContain(Keys, k => k != prefix && k.StartsWith(prefix, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("cb::G123", PrefsStore.Engine)]
    [InlineData("rb::G123", PrefsStore.Engine)]
    [InlineData(Prefs.CurrentPort, PrefsStore.Settings)]
    [InlineData(Prefs.Sound, PrefsStore.Settings)]
    [InlineData("price::gold_1", PrefsStore.Settings)]
    [InlineData("ndc::d1::u1", PrefsStore.Settings)]
    public void Mute_and_report_marks_live_in_the_engine_store_and_the_rest_in_the_settings(string key, PrefsStore store) =>
        Assert.Equal(store, Prefs.StoreOf(key));
}
