using System.Globalization;

namespace Ludo.Platform.Services;

/// <summary>Analytics and attribution: custom events and revenue.</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    /// <summary>A revenue event (the attribution service's event token identifies the kind of event).</summary>
    void LogRevenue(string eventToken, double amount, string currency, string? transactionId = null, IReadOnlyDictionary<string, string>? parameters = null);
}

/// <summary>
/// Writes events to the debug log only. Tokens and anything that looks like a secret (keys containing
/// "token", "password", "secret", "receipt" or "key") are never written.
/// </summary>
public sealed class DebugAnalytics : IAnalytics
{
    readonly List<string> _logged = [];

    /// <summary>The lines written, for tests.</summary>
    public IReadOnlyList<string> Logged => _logged;

    static readonly string[] SecretWords = ["token", "password", "secret", "receipt", "key", "auth"];

    static bool IsSecret(string key) => SecretWords.Any(w => key.Contains(w, StringComparison.OrdinalIgnoreCase));

    static string Format(object? value) => value switch
    {
        null => "null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var shown = parameters == null ? "" : " " + string.Join(", ",
            parameters.Where(p => !IsSecret(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={Format(p.Value)}"));
        Write($"analytics \"{name}\"{shown}");
    }

    public void LogRevenue(string eventToken, double amount, string currency, string? transactionId = null, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var shown = parameters == null ? "" : " " + string.Join(", ",
            parameters.Where(p => !IsSecret(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
        Write($"revenue {amount.ToString("0.##", CultureInfo.InvariantCulture)} {currency}{shown}");
    }

    void Write(string line)
    {
        _logged.Add(line);
        Debug.Log(line);
    }
}
