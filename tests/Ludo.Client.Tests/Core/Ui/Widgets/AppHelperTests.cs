/*
 * Checks the small text, position and button helpers one at a time, without a modal scene. The
 * text cases pin down the limits and the null and no-match results, while the others build bare
 * scene objects and read them back.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class AppHelperTests
{
    /// <summary>
    /// Without a match the result is empty and not the whole text. Matching is ordinal, so "SS" is
    /// not found in "straße".
    /// </summary>
    [Theory]
    [InlineData("abcd|x", "|", "abcd")]
    [InlineData("abcd|x|y", "|", "abcd")]
    [InlineData("|abcd", "|", "")]
    [InlineData("abcd", "|", "")]
    [InlineData("", "|", "")]
    [InlineData(null, "|", "")]
    [InlineData("ab::cd", "::", "ab")]
    [InlineData("straße|x", "SS", "")]
    public void GetUntilOrEmpty_keeps_the_text_before_the_first_ordinal_match(string? text, string stopAt, string expected) =>
        Assert.Equal(expected, AppHelper.GetUntilOrEmpty(text, stopAt));

    /// <summary>
    /// At limit 5 a longer text keeps four characters and gains three dots, so the result is seven
    /// long. Five characters stay as they are. At limits 3 and 0 just the dots remain, even for a
    /// text that would fit, whereas null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", 5, "abcd...")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abcdef", 5, "abcd...")]
    [InlineData("abc", 5, "abc")]
    [InlineData("abc", 3, "...")]
    [InlineData("", 0, "...")]
    [InlineData(null, 6, "")]
    public void GetTextThreeDotFormat_shortens_long_texts_to_the_limit(string? text, int limit, string expected) =>
        Assert.Equal(expected, AppHelper.GetTextThreeDotFormat(text, limit));

    /// <summary>
    /// Four units would end between the two halves of the emoji, so the cut moves back to three.
    /// </summary>
    [Fact]
    public void GetTextThreeDotFormat_never_splits_a_two_unit_character()
    {
        string name = "abc\U0001F600defg"; // the emoji takes units 3 and 4
        Assert.Equal("abc...", AppHelper.GetTextThreeDotFormat(name, 5));
    }

    [Fact]
    public void Local_position_helpers_add_or_set_one_axis_and_keep_the_others()
    {
        var o = new SceneObject("o");
        o.transform.localPosition = new Vector3(10, 20, 3);

        // Change adds to the axis (10 + 5 = 15, 20 - 4 = 16), whereas Update below overwrites it.
        AppHelper.ChangeLocalPosX(o.transform, 5);
        AppHelper.ChangeLocalPosY(o.transform, -4);
        Assert.Equal(new Vector3(15, 16, 3), o.transform.localPosition);

        AppHelper.UpdateLocalPosX(o.transform, -1);
        AppHelper.UpdateLocalPosY(o.transform, 2);
        Assert.Equal(new Vector3(-1, 2, 3), o.transform.localPosition);
    }

    [Fact]
    public void ShowCorrectThreeBtnView_shows_the_three_buttons_and_hides_the_long_one()
    {
        var row = new SceneObject("row")
        {
            new SceneObject("whatsapp_btn"), new SceneObject("fb_more"),
            new SceneObject("share_btn"), new SceneObject("fb_long_more"), new SceneObject("other"),
        };
        // Starts from the opposite state, so every named button has to be switched; "other" stays
        // hidden because the helper leaves unknown children alone.
        foreach (var child in row.children)
            child.SetActive(child.name == "fb_long_more");

        AppHelper.ShowCorrectThreeBtnView(row.transform);

        Assert.Equal(["whatsapp_btn", "fb_more", "share_btn"], row.children.Where(c => c.activeSelf).Select(c => c.name));
    }
}
