using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;
using Ludo.Client.Wire;

namespace Ludo.TestRouter;

/// <summary>The JSON text of a message by its runtime class, so that a message held as an envelope still carries its payload.</summary>
public static partial class MessageText
{
    static readonly ConcurrentDictionary<Type, Func<AppMessage, string>> Encoders = new();
    static readonly MethodInfo Generic = typeof(MessageText).GetMethod(nameof(Encode), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static string Of(AppMessage message) =>
        Encoders.GetOrAdd(message.GetType(), type => Generic.MakeGenericMethod(type).CreateDelegate<Func<AppMessage, string>>())(message);

    static string Encode<T>(AppMessage message) where T : AppMessage => WireCodec.EncodeToString((T)message);

    /// <summary>
    /// The text with the values of the login's secrets (the social-network access token "fbt" and the
    /// push token "pnt") blanked, for a line that someone may read.
    /// </summary>
    public static string WithoutSecrets(string json) => Secrets().Replace(json, "\"$1\":\"(hidden)\"");

    [GeneratedRegex("\"(fbt|pnt)\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex Secrets();
}
