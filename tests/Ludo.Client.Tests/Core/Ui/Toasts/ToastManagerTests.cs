/*
 * Checks the toast queue: what may enter it, when the next toast is shown and what survives a
 * reload or a scene change. Toasts enter through AddNew, and the manager shows the one at the head
 * as the host's time runs, provided that the scene, the waitlist and CanShowInvite allow it. A
 * toast stays in the queue while it is on screen, with pendingClear set, and is removed when the
 * manager next turns to the queue after the card has closed. The tests therefore add a short wait
 * after a toast expires before they look at the queue.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Tests.Core.Ui.Modals;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Toasts;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because a
/// test below replaces the static launcher.
/// </summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class ToastManagerTests : IDisposable
{
    const string Card = ModalScene.Layer + GameToastTemplate.Name + "(Clone)";

    readonly ModalScene scene;
    readonly ToastManager toasts;
    /// <summary>
    /// Read by the manager through a lambda, so a test can change who is signed in after the
    /// constructor has run.
    /// </summary>
    ToastUser? user = new ToastUser(false, 0);
    /// <summary>
    /// Ids that CanShowInvite turns down; adding or clearing ids plays the part of the match flow.
    /// </summary>
    readonly HashSet<string> refused = [];

    public ToastManagerTests()
    {
        scene = new ModalScene();
        // This scene also has a modal layer, so a toast that stays away there is held back by the
        // scene's name and not by a missing layer.
        scene.host.Register(ToastManager.LoadingSceneName, () => new SceneObject("Canvas", Place.Stretch) { new SceneObject("modal_layer", Place.Stretch) }.With<Canvas>());
        toasts = ToastManager.Instance!;
        toasts.GetUser = () => user;
        toasts.CanShowInvite = p => !refused.Contains(p.uniqueId);
    }

    public void Dispose() => scene.Dispose();

    HeadlessHost host => scene.host;

    static GameToastParams Toast(string id, ToastType type = ToastType.GameInvite) => new()
    {
        uniqueId = id,
        type = type,
        playerName = "Sara",
        message = "INVITED_YOU",
        redBtnName = "CANCEL",
        greenBtnName = "JOIN",
    };

    bool Open => scene.modals.IsGameToastOpen();

    /// <summary>
    /// Checks Open as well, so a card that is held but no longer on screen gives null.
    /// </summary>
    GameToast? Shown => ((GameToast?)scene.modals.gameToast) is { } t && Open ? t : null;

    /// <summary>The toast on screen until it closes by itself and its card has slid out.</summary>
    void LetItExpire() => host.RunFor(GameToast.AutoHideSeconds + 0.3f);

    /// <summary>
    /// No time passes here, so nothing is shown and the queue keeps three game invites plus one
    /// club invite. The fourth game invite is refused although the club invite still fits.
    /// </summary>
    [Fact]
    public void At_most_three_toasts_of_one_kind_wait_and_the_limit_is_per_kind()
    {
        Assert.True(toasts.AddNew(Toast("a_1")));
        Assert.True(toasts.AddNew(Toast("b_1")));
        Assert.True(toasts.AddNew(Toast("c_1")));
        Assert.False(toasts.AddNew(Toast("d_1")));
        Assert.True(toasts.AddNew(Toast("a_club", ToastType.ClubInvite)));
        Assert.Equal(4, toasts.toastQueue.Count);
    }

    /// <summary>
    /// With "a_1" on screen the queue still holds it, so a repeat is refused and only two more game
    /// invites fit.
    /// </summary>
    [Fact]
    public void The_toast_on_screen_still_counts_for_duplicates_and_the_limit()
    {
        toasts.AddNew(Toast("a_1"));
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        Assert.False(toasts.AddNew(Toast("a_1")));
        Assert.True(toasts.AddNew(Toast("b_1")));
        Assert.True(toasts.AddNew(Toast("c_1")));
        Assert.False(toasts.AddNew(Toast("d_1")));

        LetItExpire();
        host.RunFor(0.3f);
        // The first left the queue at the pop that showed the second.
        Assert.Equal("b_1", Shown?.currParams?.uniqueId);
        // The queue now holds "b_1" and "c_1", which leaves room for a third.
        Assert.True(toasts.AddNew(Toast("d_1")));
    }

    /// <summary>
    /// The first ToastUser argument is the ban and the second the update state, where 2 means
    /// required; a state of 1 is optional and is accepted in a separate test.
    /// </summary>
    public static TheoryData<string, ToastUser?, string> Refusals => new()
    {
        { "nobody signed in", null, "a_1" },
        { "banned", new ToastUser(true, 0), "a_1" },
        { "update required", new ToastUser(false, 2), "a_1" },
        { "no id", new ToastUser(false, 0), "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_toast_is_refused(string why, ToastUser? who, string id)
    {
        user = who;
        Assert.False(toasts.AddNew(Toast(id)), why);
        Assert.Empty(toasts.toastQueue);
    }

    [Fact]
    public void An_optional_update_does_not_stop_toasts()
    {
        user = new ToastUser(false, 1);
        Assert.True(toasts.AddNew(Toast("a_1")));
    }

    /// <summary>
    /// Asking is also recording: the first question about an id answers false and stores it, the
    /// next answers true. Invites and club invites keep separate records, so 42 is new to each of
    /// them once.
    /// </summary>
    [Fact]
    public void Seen_invitation_ids_are_remembered_per_kind_and_outlive_a_sign_out()
    {
        Assert.False(toasts.HasShownInvite(42));
        Assert.True(toasts.HasShownInvite(42));
        Assert.False(toasts.HasShownClubInvite(42));
        Assert.True(toasts.HasShownClubInvite(42));

        toasts.AddNew(Toast("a_1"));
        toasts.AddNew(Toast("b_1"));
        host.RunFor(0.3f);
        // The first toast is on screen and waits to be removed from the queue.
        Assert.True(toasts.pendingClear);

        // Reload empties the queue and drops the pending removal but leaves the recorded ids
        // alone.
        toasts.Reload();
        Assert.Empty(toasts.toastQueue);
        Assert.False(toasts.pendingClear);
        Assert.True(toasts.HasShownInvite(42));
        Assert.True(toasts.HasShownClubInvite(42));
        Assert.False(toasts.HasShownInvite(43));
    }

    [Fact]
    public void Toasts_show_one_after_another_each_for_five_seconds()
    {
        toasts.AddNew(Toast("a_1"));
        toasts.AddNew(Toast("b_1"));
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        var card = Shown!;
        Assert.Equal("a_1", card.currParams!.uniqueId);
        // The shown toast is still counted, hence 2 and not 1.
        Assert.Equal(2, toasts.toastQueue.Count);

        host.RunFor(4.5f);
        Assert.True(Open);
        Assert.Equal("a_1", card.currParams!.uniqueId);

        Assert.True(host.RunUntil(() => !Open, timeout: 1f));
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        // The card object is reused with new parameters, so references taken earlier now describe
        // "b_1".
        Assert.Same(card, Shown);
        Assert.Equal("b_1", card.currParams!.uniqueId);
        Assert.Single(toasts.toastQueue);

        LetItExpire();
        // The last toast leaves the queue just after its card has gone, even though none follows
        // it.
        host.RunFor(0.3f);
        Assert.False(Open);
        Assert.Empty(toasts.toastQueue);
        Assert.False(toasts.pendingClear);
    }

    [Fact]
    public void The_card_slides_in_from_the_right_and_its_buttons_appear_when_it_has_arrived()
    {
        toasts.AddNew(Toast("a_1"));
        // RunUntil stops as soon as the card is open, which catches it still to the right of its
        // resting place with the buttons hidden.
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        var card = Shown!;
        Assert.Equal(SceneObject.Find("Canvas/modal_layer"), card.gameObject.parent);
        Assert.True(card.content!.transform.localPosition.X > GameToast.ShownX);
        Assert.False(card.buttons!.activeSelf);

        host.RunFor(0.3f);
        Assert.Equal(GameToast.ShownX, card.content.transform.localPosition.X, 2);
        Assert.True(card.buttons.activeSelf);
    }

    [Fact]
    public void The_next_toast_waits_until_the_card_has_slid_out()
    {
        toasts.AddNew(Toast("a_1"));
        toasts.AddNew(Toast("b_1"));
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        host.RunFor(0.3f);
        var card = Shown!;

        // Closing by hand starts a slide. At 0.15 s the card still counts as open with its old
        // parameters, and it must be gone within another 0.2 s.
        card.OnReject();
        host.RunFor(0.15f);
        Assert.True(Open);
        Assert.Equal("a_1", card.currParams!.uniqueId);
        Assert.True(card.content!.transform.localPosition.X > GameToast.ShownX);

        Assert.True(host.RunUntil(() => !Open, timeout: 0.2f));
        // Once closed, the card is taken off the layer and marked to survive scene loads, so it
        // can be used for the next toast.
        Assert.Null(card.gameObject.parent);
        Assert.True(card.gameObject.isSurvivingSceneLoads);
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        Assert.Equal("b_1", card.currParams!.uniqueId);
    }

    [Fact]
    public void Nothing_pops_on_the_loading_scene_and_the_toast_shows_soon_after_it()
    {
        host.LoadScene(ToastManager.LoadingSceneName);
        toasts.AddNew(Toast("a_1"));
        host.RunFor(2f);
        Assert.False(Open);

        host.LoadScene(ModalScene.Scene);
        Assert.True(host.RunUntil(() => Open, timeout: 0.26f));
    }

    /// <summary>
    /// The waiting pop-up is meant for "GameScene" while the test stays in the home scene, so it
    /// keeps waiting until Reload clears the waitlist.
    /// </summary>
    [Fact]
    public void Nothing_pops_while_a_level_up_pop_up_waits()
    {
        var waitlist = WaitlistManager.Instance!;
        waitlist.AddNewWaitlist(() => { }, WaitlistType.Levelup, "GameScene", 0, 0, false);
        toasts.AddNew(Toast("a_1"));
        host.RunFor(2f);
        Assert.False(Open);

        waitlist.Reload();
        Assert.True(host.RunUntil(() => Open, timeout: 0.26f));
    }

    /// <summary>
    /// The refused head of the queue blocks the toasts behind it: "b_1" is allowed but does not
    /// overtake "a_1". Refusal does not discard a toast either, it is asked about again later.
    /// </summary>
    [Fact]
    public void The_match_flow_holds_toasts_back_and_is_asked_about_each_toast_before_it_shows()
    {
        refused.Add("a_1");
        toasts.AddNew(Toast("a_1"));
        toasts.AddNew(Toast("b_1"));
        host.RunFor(1f);
        Assert.False(Open);

        refused.Clear();
        Assert.True(host.RunUntil(() => Open, timeout: 0.26f));
        refused.Add("b_1");
        LetItExpire();
        host.RunFor(1f);
        Assert.False(Open);
        // "a_1" has been removed although "b_1" was refused, so the removal of a finished toast
        // does not depend on the next one being shown.
        Assert.Equal(new[] { "b_1" }, toasts.toastQueue.Select(t => t.uniqueId));

        refused.Clear();
        Assert.True(host.RunUntil(() => Open, timeout: 0.26f));
        Assert.Equal("b_1", Shown!.currParams!.uniqueId);
    }

    /// <summary>
    /// A card on the modal layer goes down with its scene, unlike one that has already closed. The
    /// interrupted "a_1" counts as shown and is not repeated, so a new card appears with "b_1".
    /// </summary>
    [Fact]
    public void A_scene_change_destroys_the_card_but_keeps_the_queue()
    {
        toasts.AddNew(Toast("a_1"));
        toasts.AddNew(Toast("b_1"));
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        var first = Shown!;

        host.LoadScene("GameScene");
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.True(host.RunUntil(() => Open, timeout: 0.3f));
        Assert.NotSame(first, Shown);
        Assert.Equal("b_1", Shown!.currParams!.uniqueId);
    }

    [Fact]
    public void ShowUpgrade_asks_before_it_opens_the_store_page()
    {
        var opened = new List<string>();
        var launcher = Ludo.Platform.Device.AppInfo.Launcher;
        // Records the arguments and starts nothing. The launcher is static, so the finally block
        // must put the old one back even when an assertion fails.
        Ludo.Platform.Device.AppInfo.Launcher = info => { opened.AddRange(info.ArgumentList); return true; };
        try
        {
            toasts.ShowUpgrade();
            scene.Settle();
            var modal = ModalScene.At<CommonModal>(ModalScene.Common.TrimEnd('/'));
            Assert.Equal("UPGRADE_QUES", modal.currOptions.heading);
            Assert.Equal("UPGRADE_MSG", modal.currOptions.message);
            Assert.Equal(("YES", "NO"), (modal.currOptions.greenBtnName, modal.currOptions.redBtnName));
            Assert.True(modal.IsStubborn());

            modal.OnRedBtnClicked();
            scene.Settle();
            Assert.False(scene.modals.IsModalOpenByName(CommonModal.TemplateName));
            // Answering no closes the question without reaching the launcher.
            Assert.Empty(opened);

            toasts.ShowUpgrade();
            scene.Settle();
            ModalScene.At<CommonModal>(ModalScene.Common.TrimEnd('/')).OnGreenBtnClicked();
            scene.Settle();
            Assert.False(scene.modals.IsModalOpenByName(CommonModal.TemplateName));
            // Answering yes launches once, with a single argument that ends in the app's own
            // identifier.
            Assert.Single(opened);
            Assert.StartsWith("https://play.google.com/store/apps/details?id=", opened[0]);
            Assert.EndsWith(Ludo.Platform.Device.AppInfo.identifier, opened[0]);
        }
        finally
        {
            Ludo.Platform.Device.AppInfo.Launcher = launcher;
        }
    }
}
