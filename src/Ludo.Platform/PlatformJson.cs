using System.Text.Json.Serialization;
using Ludo.Platform.Services;

namespace Ludo.Platform;

/// <summary>The JSON shapes the desktop services write and read, their codecs made at compile time.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(Dictionary<string, List<Dictionary<string, string>>>))]
[JsonSerializable(typeof(List<Purchase>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
internal sealed partial class PlatformJson : JsonSerializerContext;
