/*
 * Drives a single die on a headless canvas and checks the face, scale, tilt, frame rate and result
 * reports it produces. xUnit builds a new instance for each test, so the constructor spawns a new
 * die from its template and the results counter starts at zero. The tests give the die commands
 * such as RollDice, SetDice or Stop, then move time on with the host's Step and RunFor. An
 * assertion placed before the next step therefore sees what the command did on its own.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Board;

public class DiceTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));
    readonly Ludo.Client.Board.Dice dice;
    int results;

    public DiceTests()
    {
        var obj = Ludo.Client.Board.Dice.Template();
        SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), obj });
        dice = obj.GetComponent<Ludo.Client.Board.Dice>()!;
        // The resting rate of 30 differs from the 60 expected during a roll, so the tests can see
        // the rate being raised and put back.
        dice.Services = new BoardServices { RestingFrameRate = () => 30 };
        dice.OnResult = () => results++;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    Sprite Shown => dice.selfImage!.sprite!;

    [Fact]
    public void A_value_set_during_a_roll_shows_only_when_the_die_lands()
    {
        Assert.Equal(Ludo.Client.Board.Dice.ROLL_DUR, dice.RollDice(0));
        // The value arrives 0.2 s into the roll, while the die is still turning, so it has to be
        // held back until landing.
        host.RunFor(0.2f);
        dice.SetDice(5);
        Assert.Equal(0, results);
        Assert.NotEqual(5, dice.ShownFace);
        Assert.Equal(60, Application.targetFrameRate);
        // Samples every frame until the die leaves the Rolling state. The peak starts at 1 because
        // that is the resting scale, and the set counts distinct sprites, so repeats of one
        // picture don't help reach four.
        var pictures = new HashSet<Sprite>();
        float peak = 1, turn = 0;
        while (dice.state == DiceState.Rolling)
        {
            pictures.Add(Shown);
            peak = Math.Max(peak, dice.transform.localScale.X);
            turn = Math.Max(turn, Math.Abs(dice.transform.localEulerAngles.Z));
            host.Step();
        }
        Assert.True(pictures.Count >= 4, "the faces flick by while rolling");
        Assert.InRange(peak, 1.3f, 1.4f);
        Assert.True(turn > 2, "the die wobbles while rolling");
        Assert.Equal(5, dice.ShownFace);
        Assert.Same(BoardLook.DiceFace(5), Shown);
        Assert.Equal(1, results);
        Assert.Equal(Vector3.One, dice.transform.localScale);
        Assert.Equal(0, dice.transform.localEulerAngles.Z);
        Assert.Equal(30, Application.targetFrameRate);
        // Another second at rest shows that the landing is reported once and not again on later
        // frames.
        host.RunFor(1);
        Assert.Equal(1, results);
    }

    [Fact]
    public void A_value_set_at_rest_shows_at_once()
    {
        dice.SetDice(3);
        Assert.Equal(3, dice.ShownFace);
        Assert.Equal(1, results);
        Assert.True(dice.HasValidEndNum());
        Assert.True(dice.IsNonGrayNShowing(3));
        // The face stays 3 throughout, so only the graying changes the answer here.
        dice.GrayOut();
        Assert.False(dice.IsNonGrayNShowing(3));
        dice.WhiteOut();
        Assert.True(dice.IsNonGrayNShowing(3));
    }

    [Fact]
    public void A_value_that_arrives_during_an_undo_survives_the_following_roll()
    {
        // A value set while undoing is stored without a report. The roll that follows is given 0,
        // which carries no value, so the 6 it lands on can only be the stored one.
        dice.SetDiceState(DiceState.Undoing);
        dice.SetDice(6);
        Assert.Equal(0, results);
        dice.RollDice(0);
        host.RunFor(1);
        Assert.Equal(6, dice.ShownFace);
        Assert.Equal(1, results);
    }

    [Fact]
    public void A_roll_without_a_value_lands_blank_and_calls_nothing()
    {
        dice.RollDice(0);
        host.RunFor(1);
        Assert.Equal(DiceState.None, dice.state);
        Assert.Equal(0, dice.ShownFace);
        Assert.Equal(0, results);
        Assert.False(dice.HasValidEndNum());
    }

    [Fact]
    public void A_seat_shown_with_its_last_throw_swells_less_in_later_rolls()
    {
        dice.SetLastDice(4);
        Assert.Equal(4, dice.ShownFace);
        Assert.Equal(0, results);
        // Rounding to three places removes the float error that would keep the scale from matching
        // the listed doubles.
        Assert.Contains(Math.Round(dice.maxScale, 3), new[] { 1.2, 1.3 });
        dice.RollDice(2);
        float peak = 1;
        while (dice.state == DiceState.Rolling)
        {
            peak = Math.Max(peak, dice.transform.localScale.X);
            host.Step();
        }
        Assert.True(peak <= dice.maxScale + 1e-4f);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void A_value_no_die_has_shows_blank_and_still_reports(int value)
    {
        // A real face is shown first, so the blank afterwards proves a change. The two reports are
        // one for the 3 and one for the value that no die has.
        dice.SetDice(3);
        dice.SetDice(value);
        Assert.Equal(0, dice.ShownFace);
        Assert.Same(BoardLook.DiceFace(0), Shown);
        Assert.Equal(2, results);

        dice.RollDice(value);
        host.RunFor(1);
        Assert.Equal(0, dice.ShownFace);
        Assert.Same(BoardLook.DiceFace(0), Shown);
    }

    [Fact]
    public void A_roll_stopped_midway_rests_at_full_size_and_the_next_roll_flicks_at_once()
    {
        dice.RollDice(4);
        // The scale check proves the roll was stopped while swollen, so the return to full size
        // below means something.
        host.RunFor(0.3f);
        Assert.True(dice.transform.localScale.X > 1.01f);
        dice.Stop();
        Assert.Equal(DiceState.None, dice.state);
        Assert.Equal(Vector3.One, dice.transform.localScale);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(0, dice.currFrame);
        Assert.Equal(0, results);

        dice.RollDice(2);
        host.Step();
        // One step after the restart a rolling picture must already be up, with no wait carried
        // over from the stopped roll.
        Assert.Contains(Shown, dice.m_diceRollSprites);
        host.RunFor(1);
        Assert.Equal(2, dice.ShownFace);
        Assert.Equal(1, results);
    }

    [Fact]
    public void Rolling_pictures_cycle_four_times_a_roll()
    {
        Assert.Equal(6, dice.m_diceRollSprites.Count);
        // Six pictures shown four times make 24 changes, and 0.7 s / 24 is about 0.029 s for each.
        Assert.Equal(0.7f / 24, dice.frameRate, 5);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("../../etc")]
    [InlineData("7/../../x")]
    public void A_default_or_unusable_skin_keeps_the_default_faces(string id)
    {
        dice.LoadDice(id);
        // Half a second gives a load time to take effect before the checks. The empty error list
        // shows that such an id is passed over quietly.
        host.RunFor(0.5f);
        Assert.Null(dice.m_specialDiceNumSprites);
        Assert.Same(BoardLook.DiceFace(0), Shown);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("12", true)]
    [InlineData("gold_a-2", true)]
    [InlineData("a b", false)]
    [InlineData("..", false)]
    [InlineData("x/y", false)]
    public void Dice_ids_are_checked_before_they_name_files(string id, bool safe) => Assert.Equal(safe, Ludo.Client.Board.Dice.IsSafeDiceId(id));
}
