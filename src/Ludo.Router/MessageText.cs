using System.Text.RegularExpressions;
using Ludo.Client.Wire;

namespace Ludo.TestRouter;

/// <summary>The JSON text of a message by its runtime class, so that a message held as an envelope still carries its payload.</summary>
public static partial class MessageText
{
    public static string Of(AppMessage message) => WireCodec.EncodeToString(message);

    /// <summary>
    /// The text with the values of the login's secrets (the social-network access token "fbt" and the
    /// push token "pnt") blanked, for a line that someone may read.
    /// </summary>
    public static string WithoutSecrets(string json) => Secrets().Replace(json, "\"$1\":\"(hidden)\"");

    [GeneratedRegex("\"(fbt|pnt)\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex Secrets();
}
