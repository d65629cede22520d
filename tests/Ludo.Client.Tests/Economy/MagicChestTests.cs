/*
 * Drives the magic chest layer and its lobby button through real host frames and checks what they
 * show. A test signs in first, because the bonus time and bought count of that user decide what is
 * laid out, and only then builds the layer or button. From there it hands in a coin reply, moves
 * the shared manual clock or steps frames, and reads back state, texts and visibility.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Economy;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Economy;

/// <summary>The daily magic chest's layer and lobby button on a headless host, the reply handed in as the reply handler does.</summary>
public sealed class MagicChestTests : EconomyScreenTests
{
    readonly ManualClock _clock;

    /// <summary>
    /// The clock is made here and passed on because the base constructor registers it as a service
    /// before this class can set its own field.
    /// </summary>
    public MagicChestTests() : this(new ManualClock())
    {
    }

    // The countdowns follow this clock, not the machine's.
    MagicChestTests(ManualClock clock) : base(services => services.Register<TimeProvider>(clock)) => _clock = clock;

    /// <summary>
    /// Rounds the wait up to whole seconds, so a fraction such as 0.4 is sent as 1 and not as 0,
    /// which would mean that a chest is due.
    /// </summary>
    static UserData SignIn(float bonusTime, int bought) =>
        SignIn(p =>
        {
            p["DB"] = (int)Math.Ceiling(bonusTime);
            p["MC"] = bought;
        });

    /// <summary>
    /// Spawns the layer under a canvas and steps one frame before Show and Initialize, so both run
    /// on an object that is already in the scene. The user has to be signed in by then.
    /// </summary>
    MagicChestLayer Layer()
    {
        var root = MagicChestLayer.Build();
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), root });
        var layer = root.GetComponent<MagicChestLayer>()!;
        Host.Step(0.02f);
        layer.Show();
        layer.Initialize();
        return layer;
    }

    [Theory]
    // The reply before the end of the opening, 0 coins too, is revealed when the opening ends.
    [InlineData(0.3f, 0)]
    [InlineData(0.3f, 700)]
    // After the end: revealed on arrival.
    [InlineData(1.5f, 0)]
    [InlineData(1.5f, 700)]
    public void A_reply_is_revealed_once_the_opening_has_played_whatever_it_holds(float replyAfter, int coins)
    {
        SignIn(0, 0);
        var layer = Layer();
        layer.OpenMagicChest();
        Assert.Equal(MagicChestLayer.ChestState.OpenAnim, layer.chestState);

        Run(replyAfter);
        layer.OnDbResponse(coins);
        // Covers both orders in one check: an early reply leaves the opening running, while a late
        // one must end it at once, with no frame in between.
        Assert.Equal(replyAfter < MagicChestLayer.OpeningTime, layer.chestState == MagicChestLayer.ChestState.OpenAnim);
        // Long enough for the early case as well, where the reveal can only start once the opening
        // time is over.
        Run(MagicChestLayer.OpeningTime + MagicChestLayer.RevealTime + 0.2f);

        Assert.Equal(MagicChestLayer.ChestState.Reveal, layer.chestState);
        Assert.Equal(("Coins", "+" + NumberFormatter.ToSimpleK(coins)), (layer.chestCard!.storeWrap!.type.text, layer.chestCard.storeWrap.count.text));
        Assert.True(layer.collectButton!.gameObject.activeSelf);
        Assert.False(layer.spinner!.activeSelf);
    }

    [Fact]
    public void Without_a_chest_the_layer_counts_down_and_shows_the_chest_when_one_is_due()
    {
        var user = SignIn(100, 0);
        var layer = Layer();
        Assert.True(layer.nextChestBox!.activeSelf);
        Assert.False(layer.openButton!.self!.interactable);
        // Off shows grey, so the button under the countdown does not look like one that opens.
        Assert.Equal(ModalLook.Disabled, layer.openButton.gameObject.FindChild("face")!.GetComponent<Image>()!.color);
        Assert.Equal(MagicChestLayer.NextTimeText(user.dailyBonusTime), layer.nextChestTime!.text);

        _clock.Advance(100);
        // Moving the clock uses up the 100 seconds; the frames after it give the layer the chance
        // to notice and swap the countdown for the chest.
        Run(1.1f);
        Assert.Equal(0, user.dailyBonusTime);
        Assert.False(layer.nextChestBox.activeSelf);
        Assert.True(layer.openButton.self.interactable);
        Assert.Equal(ModalLook.Green, layer.openButton.gameObject.FindChild("face")!.GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The badge adds a due daily chest to the bought ones, so 2 bought and one due read 3, but it
    /// stays hidden when none is bought. 3726 seconds are 1 hour, 2 minutes and 6 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "COLLECT", true, "3")]
    [InlineData(0, 0, "COLLECT", false, "1")]
    [InlineData(3726, 0, "1 HR 2 MIN ", false, "")]
    [InlineData(3726, 1, "1 HR 2 MIN ", true, "1")]
    public void The_lobby_button_shows_collect_or_the_time_and_a_badge_of_bought_chests(float bonusTime, int bought, string time, bool badge, string count)
    {
        SignIn(bonusTime, bought);
        var text = new Text();
        var badgeText = new Text();
        var badgeObj = new SceneObject("badge", Place.Stretch) { badgeText, new CountHandler { count = badgeText } };
        // The fields are filled before the spawn, so the button has its views when its first frame
        // runs.
        var button = new MagicChestBtn { time = text, chestCount = badgeObj.GetComponent<CountHandler>(), waitView = new SceneObject("wait", Place.Stretch), collectView = new SceneObject("collect", Place.Stretch) };
        SceneObject.Spawn(new SceneObject("btn", Place.Stretch) { text, badgeObj, button.waitView, button.collectView, button });
        Host.Step(0.02f);

        // Only the start is compared, which leaves open what follows the minutes.
        Assert.StartsWith(time, text.text, StringComparison.Ordinal);
        Assert.Equal(badge, badgeObj.activeSelf);
        if (badge) Assert.Equal(count, badgeText.text);
        Assert.Equal(bonusTime <= 0, button.collectView.activeSelf);
    }
}
