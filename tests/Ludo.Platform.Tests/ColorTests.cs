/*
 * Checks hex colour parsing through both entry points: FromHex, which throws on bad text, and
 * TryParseHex, which returns false.
 */
namespace Ludo.Platform.Tests;

public class ColorTests
{
    [Theory]
    [InlineData("#E53935", 229, 57, 53, 255)]
    [InlineData("43A047", 67, 160, 71, 255)]
    [InlineData("#FFFFFF24", 255, 255, 255, 36)]
    public void Hex_colours_parse_with_or_without_hash_and_alpha(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    /// <summary>
    /// The last two cases have the right length but hold a sign or a space, which a lenient integer
    /// parse could let through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("#+12345")]
    [InlineData("# 12345")]
    public void Bad_hex_is_refused_not_guessed(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        if (hex != null) Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }
}
