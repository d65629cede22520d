namespace Ludo.Client.Core.Locale;

/// <summary>
/// Languages the client knows. The numbers are stored in the settings store under "curr-lang";
/// do not renumber. Bengali and Hindi are scripts of player-written text only (no table column);
/// <see cref="Null"/> stands for "not chosen yet" in the store and for "the current language"
/// when passed to <see cref="LocaleManager.GetFont"/>.
/// </summary>
public enum Lang
{
    English = 0,
    Urdu = 1,
    Arabic = 2,
    Dutch = 3,
    Portguese = 4,
    Spanish = 5,
    Bengali = 6,
    Hindi = 7,
    Indonesian = 8,
    Null = 9,
}
