using System.Text;
using System.Text.Json.Nodes;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Account;

/// <summary>
/// The login reply of a fresh guest, as the file the test router sends it from, and variants of it.
/// </summary>
public static class LoginReplies
{
    public static string GuestPath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "user-get-guest.json");

    /// <summary>The guest reply in its compact wire form.</summary>
    public static string GuestJson => JsonNode.Parse(File.ReadAllText(GuestPath))!.ToJsonString();

    /// <summary>The guest reply with its payload changed.</summary>
    public static string Guest(Action<JsonObject> change)
    {
        var message = JsonNode.Parse(File.ReadAllText(GuestPath))!.AsObject();
        change(message["PY"]!.AsObject());
        return message.ToJsonString();
    }

    public static byte[] Frame(string json) => Encoding.UTF8.GetBytes(json);

    public static UserPayload Payload(string json) => WireCodec.Decode<UserPayloadMessage>(json)!.Payload!;

    /// <summary>A reply whose payload holds only the given keys.</summary>
    public static string Minimal(string payload) => """{"PY":""" + payload + ""","RH":"us","PU":"UG","SQ":0}""";
}

/// <summary>A clock that stands still until a test moves it.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public ManualClock() : this(Start) { }

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
