using Ludo.Client.Wire.User;

namespace Ludo.Client.Economy;

/// <summary>One pending reward of a reward screen: what it grants and how much; <see cref="GameCurrencyType.None"/> for nothing.</summary>
public class GameReward
{
    public GameCurrencyType currencyType;
    public long currencyCount;

    public void SetCurrency(GameCurrencyType type, long count)
    {
        currencyType = type;
        currencyCount = count;
    }

    /// <summary>A kind other than none and a count above 0.</summary>
    public bool HasSomething() => currencyType != GameCurrencyType.None && currencyCount > 0;
}
