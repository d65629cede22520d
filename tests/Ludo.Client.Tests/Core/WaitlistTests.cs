/*
 * Checks when a queued entry may run, which needs its scene, time and modal conditions to hold at
 * once. Each row builds a fresh entry, sets its requirement and asks once with a given scene, game
 * time and modal flag, so no clock takes part.
 */
using Ludo.Client.Core;

namespace Ludo.Client.Tests.Core;

public class WaitlistTests
{
    [Theory]
    // scene condition
    [InlineData("HomeScene", 0L, 0L, false, "HomeScene", 0.0, false, true)]
    [InlineData("HomeScene", 0L, 0L, false, "GameScene", 0.0, false, false)]
    [InlineData("", 0L, 0L, false, "GameScene", 0.0, false, true)]
    [InlineData("", 0L, 0L, false, "", 0.0, true, true)]
    // modal condition
    [InlineData("HomeScene", 0L, 0L, true, "HomeScene", 0.0, true, false)]
    [InlineData("HomeScene", 0L, 0L, true, "HomeScene", 0.0, false, true)]
    [InlineData("HomeScene", 0L, 0L, false, "HomeScene", 0.0, true, true)]
    // time condition: whole seconds x 1000 - start > wait x 1000, strictly
    [InlineData("", 1000L, 2L, false, "", 3.0, false, false)]
    [InlineData("", 1000L, 2L, false, "", 3.999, false, false)]
    [InlineData("", 1000L, 2L, false, "", 4.0, false, true)]
    [InlineData("", 1500L, 2L, false, "", 4.0, false, true)]
    [InlineData("", 2000L, 2L, false, "", 4.0, false, false)]
    // start time 0 means no time condition at all
    [InlineData("", 0L, 100L, false, "", 1.0, false, true)]
    public void CheckValid_needs_scene_time_and_modal_conditions_together(
        string scene, long start, long wait, bool noModal, string activeScene, double gameTime, bool modalOpen, bool valid)
    {
        var entry = new Waitlist(() => { }, WaitlistType.Levelup);
        // A start of 1500 and a wait of 2 at time 4.0 give 4000 - 1500 = 2500, above 2000, so the
        // entry is valid; at 3.999 the time counts as 3000.
        entry.SetRequirment(scene, start, wait, noModal);
        Assert.Equal(valid, entry.CheckValid(activeScene, gameTime, modalOpen));
    }
}
