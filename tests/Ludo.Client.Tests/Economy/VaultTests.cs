/*
 * Takes the vault from its look before purchase to its closing, with time moved on only by the
 * tests. The payout is a chain of states: a reward event makes the collect button appear, a tap
 * flies the coins, the vault's chest opens, closing that chest flies the gems, and a last tap
 * closes the vault. Each step depends on the one before it, so the waits are built from
 * VaultModal's own durations plus a small margin.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Economy;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Economy;

/// <summary>The vault: its bonus gems before the purchase, its info pages, and the payout played on the host's clock.</summary>
public sealed class VaultTests : EconomyScreenTests
{

    [Fact]
    public void The_info_pages_turn_with_the_arrows_and_stop_at_either_end()
    {
        var root = VaultInfoModal.Build();
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), root });
        var info = root.GetComponent<VaultInfoModal>()!;
        info.Initialize();
        Assert.Equal((0, false, true), (info.currIndex, info.prevBtn!.activeSelf, info.nextBtn!.activeSelf));
        info.OnPrevButton();
        Assert.Equal(0, info.currIndex);
        info.OnNextButton();
        // There are two pages, so the second press has nowhere to go and must leave the index at
        // 1.
        info.OnNextButton();
        Assert.Equal((1, true, false), (info.currIndex, info.prevBtn.activeSelf, info.nextBtn.activeSelf));
        Assert.Equal([false, true], info.pages.Select(p => p.activeSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_payout_flies_the_coins_opens_the_vault_chest_then_flies_the_gems(bool bundleNeverComes)
    {
        // The asset service not started: the vault's bundle is asked for and never handed over.
        if (bundleNeverComes) _ = AssetManager.Instance;
        // The login reply is handed straight to the manager. Its 1500 coins become the "1.5K"
        // below, and level 1 selects the configured vault whose gems are shown.
        UserManager.Instance!.OnUserGet(LoginReplies.Payload(LoginReplies.Guest(p =>
        {
            p["VC"] = 1500;
            p["VL"] = 1;
        })));
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), ModalManager.BuildModalLayer() });
        ModalManager.Instance!.OpenVault();
        Host.Step(0.02f);
        var vault = ModalManager.Instance.activeModals.Values.OfType<VaultModal>().Single();
        Assert.Equal("1.5K", vault.coinsCount!.text);
        Assert.True(vault.buyOption!.buyBtn!.self!.interactable);
        // Before the purchase the vault shows the bonus gems of its level.
        Assert.True(vault.rewardObject!.activeSelf);
        Assert.Equal(NumberFormatter.ToSimpleK(ConfigManager.Instance!.GetVaultConfig().GetVault(1).Gems()), vault.vaultGemsText!.text);

        EventManager.Instance!.TriggerEvent(EventNames.VaultReward, new EventDataVaultRewardAck
        {
            vaultRewardAck = new VaultRewardAck { vaultCoins = 1500, vaultGems = 5, chestRewardData = [new ChestRewardData { type = 1, count = 100 }] },
        });
        if (bundleNeverComes)
        {
            // With the asset service present but silent, the button must hold back until
            // BundleWait is over: still hidden 0.2 s before the end, shown about 0.1 s after it.
            // In the other case it is expected at once.
            Run(VaultModal.BundleWait - 0.2f);
            Assert.False(vault.collectButton!.activeSelf);
            Run(0.3f);
        }
        Assert.True(vault.collectButton!.activeSelf);
        Run(2.2f);
        // Taps while a burst runs do nothing.
        vault.CollectReward();
        Assert.Equal(1, vault.rewardState);
        vault.CollectReward();
        Run(VaultModal.BurstTime + 0.05f);
        // The state is 2 and not 3, so the second tap during the burst was dropped and not queued.
        Assert.Equal(2, vault.rewardState);
        Assert.True(vault.rewardsDoneObject!.FindChild("coins_done")!.activeSelf);
        Run(VaultModal.StepDelay + 0.1f);
        var chest = ModalManager.Instance.activeModals.Values.OfType<ChestBox>().Single();
        Assert.Equal(ChestType.VaultChest, chest.chestType);

        // Closing the chest is what moves the payout on to the gems; no further tap on the vault
        // is needed.
        chest.OnClickLobbyBtn();
        Assert.Equal(3, vault.rewardState);
        Assert.True(vault.rewardsDoneObject.FindChild("chest_done")!.activeSelf);
        Run(VaultModal.BurstTime + VaultModal.StepDelay + 0.1f);
        Assert.True(vault.rewardsDoneObject.FindChild("gems_done")!.activeSelf);
        Assert.Equal("Lobby", vault.collectText!.text);
        vault.CollectReward();
        Run(0.6f);
        Assert.DoesNotContain(ModalManager.Instance.activeModals.Values, m => m is VaultModal);
    }
}
