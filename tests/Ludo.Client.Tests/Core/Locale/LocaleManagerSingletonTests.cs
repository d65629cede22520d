using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Tests.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core.Locale;

/// <summary>The manager as the running client makes it: settings store, shipped table, event bus.</summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class LocaleManagerSingletonTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly Func<SystemLanguage> savedSource = AppLangHelper.SystemLanguageSource;

    public LocaleManagerSingletonTests() => AppPlayerPrefs.Configure(dir.Path);

    public void Dispose()
    {
        AppLangHelper.SystemLanguageSource = savedSource;
        AppPlayerPrefs.Configure(Path.Combine(Path.GetTempPath(), "ludo-locale-unused-" + Guid.NewGuid().ToString("N")));
        dir.Dispose();
    }

    [Fact]
    public void First_start_stores_the_device_language_and_a_later_start_keeps_the_choice()
    {
        AppLangHelper.SystemLanguageSource = () => SystemLanguage.Portuguese;
        using (new HeadlessHost())
        {
            var m = LocaleManager.Instance!;
            Assert.Equal(Lang.Portguese, m.GetCurrLang());
            Assert.Equal("Ok", m.GetLocaleString("OKAY"));
            m.UpdateCurrLang("ur");
        }

        AppPlayerPrefs.Configure(dir.Path); // the next run reads the flushed file
        Assert.Equal((int)Lang.Urdu, AppPlayerPrefs.GetInt(Prefs.CurrLang, Prefs.CurrLangDefault));
        AppLangHelper.SystemLanguageSource = () => SystemLanguage.Arabic;
        using (new HeadlessHost())
        {
            var m = LocaleManager.Instance!;
            Assert.Equal(Lang.Urdu, m.GetCurrLang());
            Assert.Equal("Theek Hai", m.GetLocaleString("OKAY"));
        }
    }

    [Fact]
    public void Changing_the_language_is_announced_on_the_event_bus()
    {
        AppLangHelper.SystemLanguageSource = () => SystemLanguage.English;
        using var host = new HeadlessHost();
        var heard = 0;
        EventManager.Instance!.StartListening(EventNames.LocaleChange, _ => heard++);
        LocaleManager.Instance!.UpdateCurrLang("es");
        Assert.Equal(1, heard);
        Assert.Equal("es", LocaleManager.Instance!.GetCurrLangStr());
    }
}
