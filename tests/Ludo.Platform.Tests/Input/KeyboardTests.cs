/*
 * Checks how characters and keys sent through a headless host change the text and status of an
 * open TouchScreenKeyboard, and which of two open keyboards receives them.
 */
using Ludo.Platform.Input;

namespace Ludo.Platform.Tests.Input;

public class KeyboardTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_keyboard_stand_in_collects_ascii_up_to_its_limit_and_enter_is_done()
    {
        var k = TouchScreenKeyboard.Open("hi ", TouchScreenKeyboardType.ASCIICapable, characterLimit: 8);
        // The two accented letters are dropped, so 3 + 4 = 7 characters stand and only the "a" of
        // the following "abc" fits the limit of 8.
        _host.TypeText("thérè!");
        Assert.Equal("hi thr!", k.text);
        _host.TypeText("abc");
        Assert.Equal("hi thr!a", k.text);
        _host.PressKey(Key.Backspace);
        Assert.Equal("hi thr!", k.text);
        Assert.Equal(TouchScreenKeyboard.Status.Visible, k.status);
        _host.PressKey(Key.Enter);
        Assert.Equal(TouchScreenKeyboard.Status.Done, k.status);
        // Seven of eight places are taken, so it is the Done status, not the limit, that keeps the
        // x out.
        _host.TypeText("x");
        Assert.Equal("hi thr!", k.text);
    }

    [Fact]
    public void Escape_cancels_and_a_second_keyboard_takes_the_focus()
    {
        var first = TouchScreenKeyboard.Open("");
        var second = TouchScreenKeyboard.Open("", TouchScreenKeyboardType.NumberPad);
        Assert.Equal(TouchScreenKeyboard.Status.LostFocus, first.status);
        _host.TypeText("a1b2");
        Assert.Equal("12", second.text);
        Assert.Equal("", first.text);
        _host.PressKey(Key.Escape);
        Assert.True(second.wasCanceled);
        Assert.False(second.active);
    }
}
