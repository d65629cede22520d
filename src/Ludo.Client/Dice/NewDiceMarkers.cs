using Ludo.Client.Account;
using Ludo.Client.Core;

namespace Ludo.Client.Dice;

/// <summary>
/// The new marker of a crafted dice, per user, kept in the settings store as a flag whose presence
/// alone counts: set when a craft succeeds while the craft page shows the dice, cleared when its card
/// opens the dice info.
/// </summary>
public sealed class NewDiceMarkers(AppPlayerPrefsStore prefs)
{
    /// <summary>"ndc::" + craft dice id + "::" + user id.</summary>
    public static string Key(string craftDiceId, string? userId) => Prefs.NewDiceCard + craftDiceId + "::" + userId;

    public bool Has(string craftDiceId, string? userId) => prefs.HasKey(Key(craftDiceId, userId));

    public void Mark(string craftDiceId, string? userId) => prefs.SetBool(Key(craftDiceId, userId), true);

    public void Clear(string craftDiceId, string? userId) => prefs.DeleteKey(Key(craftDiceId, userId));
}
