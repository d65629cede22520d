/*
 * Shows the user's gold and gems on the title bar's chips as soon as it is enabled, then again on
 * each HudUpdate event until it is disabled.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Look;
using Ludo.Platform;

namespace Ludo.Client.Economy;

/// <summary>Keeps a title bar's gold and gem chips at the player's balances while the screen is shown.</summary>
public sealed class ScreenBalances : Component
{
    public TitleBar? bar;

    /// <summary>
    /// Kept in a field so that stopping passes the very delegate that starting registered.
    /// </summary>
    readonly Action<EventData?> _changed;

    public ScreenBalances() => _changed = _ => Refresh();

    protected override void OnEnable()
    {
        this.Service<EventManager>()?.StartListening(EventNames.HudUpdate, _changed);
        Refresh();
    }

    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(EventNames.HudUpdate, _changed);

    public void Refresh()
    {
        if (bar is null || this.Service<UserManager>()?.GetUser() is not { } user) return;
        bar.Chip(ChipKind.Gold)?.SetAmount(user.gold);
        bar.Chip(ChipKind.Gems)?.SetAmount(user.gems);
    }
}
