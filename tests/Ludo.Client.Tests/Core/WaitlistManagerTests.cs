/*
 * Checks the waiting list that holds actions back until their conditions are met: the right scene,
 * a time, no open modal and a living owner. The constructor registers two scenes, loads HomeScene
 * and points IsModalOpen at the modalOpen field, so a test opens or closes a modal by setting that
 * field. Entries are added through AddHome or AddNewWaitlist and are examined by a repeating
 * check, so the host must run before anything happens. Waiting 0.6 s is enough for the next check.
 */
using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

public sealed class WaitlistManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly WaitlistManager waitlist;
    bool modalOpen;

    public WaitlistManagerTests()
    {
        host.Register("HomeScene", () => new SceneObject("home"));
        host.Register("GameScene", () => new SceneObject("game"));
        host.LoadScene("HomeScene");
        waitlist = WaitlistManager.Instance!;
        waitlist.IsModalOpen = () => modalOpen;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Queues an entry for the home scene with no time condition and no owner; by default it also
    /// waits for modals to close.
    /// </summary>
    void AddHome(Action action, WaitlistType type = WaitlistType.Levelup, bool checkNoModal = true) =>
        waitlist.AddNewWaitlist(action, type, "HomeScene", 0, 0, checkNoModal);

    [Fact]
    public void An_entry_opening_a_modal_holds_back_the_next_until_a_later_check_after_it_closed()
    {
        var ran = new List<string>();
        // The first action opens the modal in the middle of a pass. The second entry is held only
        // if its conditions are read when its turn comes, not once for the whole pass.
        AddHome(() => { ran.Add("levelup"); modalOpen = true; });
        AddHome(() => ran.Add("dice"), WaitlistType.DiceReceive);

        host.Step();
        Assert.Equal(new[] { "levelup" }, ran);

        host.RunFor(2f);
        Assert.Equal(new[] { "levelup" }, ran);

        modalOpen = false;
        host.Step();
        Assert.True(host.RunUntil(() => ran.Count == 2, timeout: 0.6f));
        Assert.Equal(new[] { "levelup", "dice" }, ran);
    }

    [Fact]
    public void An_entry_dies_with_its_owner_and_no_longer_keeps_it_while_a_modal_stays_up()
    {
        modalOpen = true;
        int ran = 0;
        // Weak references do not keep the pages alive, so after a collection they show whether the
        // waiting list still holds any.
        var pages = new List<WeakReference>();
        for (int i = 0; i < 200; i++)
        {
            // Each home page queues its animation, then is replaced by the next while the modal stays up.
            var page = SceneObject.Spawn(new SceneObject("page" + i));
            var owner = page.AddComponent<Probe>();
            pages.Add(new WeakReference(page));
            waitlist.AddNewWaitlist(() => ran++, WaitlistType.Token, "HomeScene", 0, 0, true, owner);
            EngineObject.Destroy(page);
            host.Step();
        }
        var kept = SceneObject.Spawn(new SceneObject("kept")).AddComponent<Probe>();
        waitlist.AddNewWaitlist(() => ran++, WaitlistType.Token, "HomeScene", 0, 0, true, kept);
        host.RunFor(1f);

        // The 200 entries of destroyed owners are gone although the open modal let none of them
        // run; only the living owner's entry waits.
        Assert.Single(waitlist.WaitingList);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Up to two pages are tolerated, since this method's own locals may still refer to the
        // last ones.
        Assert.True(pages.Count(p => p.IsAlive) <= 2, pages.Count(p => p.IsAlive) + " dead pages still held");

        modalOpen = false;
        host.RunFor(1f);
        // A count of 1 shows that the dropped entries' actions never ran, even once the modal had
        // closed.
        Assert.Equal(1, ran);
        Assert.Empty(waitlist.WaitingList);
    }

    sealed class Probe : Component;

    [Fact]
    public void An_entry_without_conditions_runs_at_the_next_check_in_any_scene()
    {
        host.LoadScene("GameScene");
        int runs = 0;
        // An empty scene name, zero times and no modal check leave nothing to wait for.
        waitlist.AddNewWaitlist(() => runs++, WaitlistType.Action, "", 0, 0, false);

        host.Step();
        // Several more checks pass here; the entry must have been removed after its run, or the
        // count would go above 1.
        host.RunFor(2f);

        Assert.Equal(1, runs);
        Assert.Empty(waitlist.WaitingList);
    }

    [Fact]
    public void An_entry_for_the_home_scene_waits_while_another_scene_is_active()
    {
        host.LoadScene("GameScene");
        int runs = 0;
        AddHome(() => runs++);

        host.RunFor(3f);
        Assert.Equal(0, runs);
        Assert.Equal(1, waitlist.GetCountByType(WaitlistType.Levelup));

        host.LoadScene("HomeScene");
        host.RunFor(0.6f);
        Assert.Equal(1, runs);
        Assert.Equal(0, waitlist.GetCountByType(WaitlistType.Levelup));
    }

    [Fact]
    public void Entries_run_in_order_and_one_added_by_an_action_is_examined_in_the_same_pass()
    {
        var ran = new List<string>();
        // The inner entry joins the end of the list while the pass is going through it. It
        // therefore runs after "b", but without waiting for another check.
        AddHome(() =>
        {
            ran.Add("a");
            AddHome(() => ran.Add("added by a"), checkNoModal: false);
        }, checkNoModal: false);
        AddHome(() => ran.Add("b"), checkNoModal: false);

        host.Step();

        Assert.Equal(new[] { "a", "b", "added by a" }, ran);
        Assert.Empty(waitlist.WaitingList);
    }

    [Fact]
    public void An_entry_whose_action_throws_is_reported_and_neither_it_nor_the_others_run_again()
    {
        var ran = new List<string>();
        AddHome(() => ran.Add("before"), checkNoModal: false);
        // The exception must not end the pass or leave its entry in the list: "after" still runs,
        // the error reaches the host once, and two more seconds bring no second try.
        AddHome(() => { ran.Add("broken"); throw new InvalidOperationException("pop-up failed"); }, checkNoModal: false);
        AddHome(() => ran.Add("after"), checkNoModal: false);

        host.Step();
        host.RunFor(2f);

        Assert.Equal(new[] { "before", "broken", "after" }, ran);
        Assert.Equal("pop-up failed", Assert.Single(host.Errors).Message);
        Assert.Empty(waitlist.WaitingList);
    }

    [Fact]
    public void Reload_drops_the_entries_the_check_stops_itself_and_a_later_entry_starts_it_again()
    {
        int dropped = 0, later = 0;
        AddHome(() => dropped++);
        // With a modal open the entry stays in the list, which keeps the repeating check
        // scheduled; IsInvoking tells whether it is.
        modalOpen = true;
        host.RunFor(1f);
        Assert.True(waitlist.IsInvoking());

        waitlist.Reload();
        // Reload empties the list, but the check stops only when it next runs and finds nothing,
        // hence the wait.
        host.RunFor(0.6f);
        Assert.False(waitlist.IsInvoking());

        modalOpen = false;
        // Adding to the empty list has to schedule the check again, or this entry would never run.
        // Once it has run, the check stops as before.
        AddHome(() => later++);
        Assert.True(waitlist.IsInvoking());
        host.RunFor(0.6f);

        Assert.Equal(0, dropped);
        Assert.Equal(1, later);
        Assert.False(waitlist.IsInvoking());
    }

    [Fact]
    public void A_time_condition_holds_the_entry_until_the_wait_is_over()
    {
        host.RunFor(2f);
        int runs = 0;
        // The cast comes before the multiplication, so the start is cut to a whole second and then
        // turned into milliseconds: 2.4 s would give 2000. The wait of 3 is in seconds, so the
        // entry is due at about 5 s: not yet at 4.9, but done by 6.5.
        long startMs = (long)Time.timeAsDouble * 1000;
        waitlist.AddNewWaitlist(() => runs++, WaitlistType.Token, "", startMs, 3, false);

        host.RunFor(2.9f);
        Assert.Equal(0, runs);
        host.RunFor(1.6f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void GetCountByType_counts_the_waiting_entries_of_one_type()
    {
        // The open modal keeps all three entries waiting, and only waiting entries are counted.
        modalOpen = true;
        AddHome(() => { }, WaitlistType.Levelup);
        AddHome(() => { }, WaitlistType.DiceReceive);
        AddHome(() => { }, WaitlistType.DiceReceive);

        Assert.Equal(1, waitlist.GetCountByType(WaitlistType.Levelup));
        Assert.Equal(2, waitlist.GetCountByType(WaitlistType.DiceReceive));
        Assert.Equal(0, waitlist.GetCountByType(WaitlistType.GameInvite));
    }
}
