using System.Globalization;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>
/// The validation rules of the text-entry modal. Each answers whether the text passes and the tag to
/// show under the field: a refusal reason, <see cref="Clear"/> to empty it, or null to leave it as it is.
/// </summary>
public static class InputRules
{
    public const string Clear = "";
    public const int InviteCodeLength = 8;

    public readonly record struct Verdict(bool ok, string? message);

    /// <summary>A signed 32-bit decimal integer.</summary>
    public static Verdict CheckOnlyNum(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? new(true, Clear)
            : new(false, "CODE_ONLY_NUM");

    /// <summary>Letters of any script; spaces are ignored but something must be left.</summary>
    public static Verdict CheckAlpha(string text)
    {
        var bare = text.Replace(" ", "", StringComparison.Ordinal);
        if (bare.Length == 0)
            return new(false, "CODE_EMPTY_ERR");
        if (!IsAll(bare, char.IsLetter))
            return new(false, "CODE_ONLY_ALPHA");
        return new(true, null);
    }

    /// <summary>Letters and digits of any script.</summary>
    public static Verdict CheckAlphaNum(string text)
    {
        if (text.Length == 0)
            return new(false, "CODE_EMPTY_ERR");
        if (!IsAll(text, char.IsLetterOrDigit, numbers: true))
            return new(false, "CODE_ONLY_ALPHA_NUM");
        return new(true, Clear);
    }

    /// <summary>
    /// Eight letters or digits, and not the player's own invite code (exact comparison). A text of
    /// another length is no invite code, whatever it holds; an empty one is asked for.
    /// </summary>
    public static Verdict CheckValidReferralCode(string text, string? ownCode)
    {
        if (text.Length > 0 && text.Length != InviteCodeLength)
            return new(false, "INVALID_INVITE_CODE");
        var alphaNum = CheckAlphaNum(text);
        if (!alphaNum.ok)
            return alphaNum;
        if (string.Equals(text, ownCode, StringComparison.Ordinal))
            return new(false, "INVALID_INVITE_CODE");
        return alphaNum;
    }

    static bool IsAll(string text, Func<string, int, bool> test, bool numbers = false)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            if (test(text, i))
                continue;
            if (numbers && char.IsNumber(text, i))
                continue;
            return false;
        }
        return true;
    }
}
