using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Tests.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core.Locale;

/// <summary>The manager as the running client makes it: settings store, shipped table, event bus.</summary>
public sealed class LocaleManagerSingletonTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>One run of the program on this test's settings folder, on a device in <paramref name="language"/>.</summary>
    HeadlessHost Run(SystemLanguage language)
    {
        var host = new HeadlessHost();
        host.Engine.Services.Register(new SystemLanguageSource(() => language));
        AppPlayerPrefs.Configure(dir.Path);
        return host;
    }

    [Fact]
    public void First_start_stores_the_device_language_and_a_later_start_keeps_the_choice()
    {
        using (Run(SystemLanguage.Portuguese))
        {
            var m = LocaleManager.Instance!;
            Assert.Equal(Lang.Portguese, m.GetCurrLang());
            Assert.Equal("Ok", m.GetLocaleString("OKAY"));
            m.UpdateCurrLang("ur");
        }

        // The next run reads the flushed file.
        using (Run(SystemLanguage.Arabic))
        {
            Assert.Equal((int)Lang.Urdu, AppPlayerPrefs.GetInt(Prefs.CurrLang, Prefs.CurrLangDefault));
            var m = LocaleManager.Instance!;
            Assert.Equal(Lang.Urdu, m.GetCurrLang());
            Assert.Equal("Theek Hai", m.GetLocaleString("OKAY"));
        }
    }

    [Fact]
    public void Changing_the_language_is_announced_on_the_event_bus()
    {
        using var host = Run(SystemLanguage.English);
        var heard = 0;
        EventManager.Instance!.StartListening(EventNames.LocaleChange, _ => heard++);
        LocaleManager.Instance!.UpdateCurrLang("es");
        Assert.Equal(1, heard);
        Assert.Equal("es", LocaleManager.Instance!.GetCurrLangStr());
    }
}
