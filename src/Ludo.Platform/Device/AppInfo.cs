using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Platform.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>The languages a device can report.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian, Faroese,
    Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian,
    Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish,
    Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Bengali, Urdu, Unknown,
}

/// <summary>
/// Facts about the application and the device, and the desktop's services: data folder, product name
/// and version, platform, system language, internet reachability, opening links and e-mails, the
/// device id. The probes and the opener are replaceable so tests and settings can decide.
/// </summary>
public static class AppInfo
{
    static readonly Lock Gate = new();
    static (DateTime At, NetworkReachability Value)? s_reachability;
    static string? s_deviceId;

    public static string persistentDataPath => AppPaths.Ensure(AppPaths.PersistentDataPath);

    public static string temporaryCachePath => AppPaths.Ensure(AppPaths.CachePath);

    public static string productName { get; set; } = "Ludo";

    /// <summary>The application id the store pages use.</summary>
    public static string identifier { get; set; } = "com.ludo.desktop";

    public static string version { get; set; } = ReadVersion();

    static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>The code the server knows the platform by: 1 Android, 2 iOS, 0 anything else (the desktop).</summary>
    public static int platformCode => platform switch { RuntimePlatform.Android => 1, RuntimePlatform.IPhonePlayer => 2, _ => 0 };

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The locale the language is read from ("ur_PK.UTF-8"); null: the environment's.</summary>
    public static string? LocaleOverride { get; set; }

    /// <summary>The user's locale: LANGUAGE (its first entry), LC_ALL, LC_MESSAGES or LANG, else the interface culture.</summary>
    public static string systemLocale
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(LocaleOverride)) return LocaleOverride;
            foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(variable);
                if (string.IsNullOrWhiteSpace(value)) continue;
                var first = value.Split(':')[0];
                if (first is "C" or "POSIX" || first.StartsWith("C.", StringComparison.Ordinal)) continue;
                return first;
            }
            return CultureInfo.CurrentUICulture.Name;
        }
    }

    public static SystemLanguage systemLanguage => LanguageOf(systemLocale);

    /// <summary>The two-letter language code of the system, upper-case ("EN" when unknown).</summary>
    public static string systemLanguageCode
    {
        get
        {
            var (language, _) = SplitLocale(systemLocale);
            return language.Length is 2 or 3 && language.All(char.IsAsciiLetter) ? language.ToUpperInvariant() : "EN";
        }
    }

    static (string Language, string Region) SplitLocale(string locale)
    {
        var s = (locale ?? "").Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        var sep = s.IndexOfAny(['_', '-']);
        return sep < 0 ? (s.ToLowerInvariant(), "") : (s[..sep].ToLowerInvariant(), s[(sep + 1)..]);
    }

    /// <summary>The language of a locale name ("ur_PK.UTF-8", "zh-Hant-TW", "en").</summary>
    public static SystemLanguage LanguageOf(string locale)
    {
        var (two, rest) = SplitLocale(locale);
        if (two == "zh")
        {
            var r = rest.ToUpperInvariant();
            return r.Contains("HANT") || r.EndsWith("TW") || r.EndsWith("HK") || r.EndsWith("MO")
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return two switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            "bn" => SystemLanguage.Bengali,
            "ur" => SystemLanguage.Urdu,
            "" or "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    // ----- internet reachability -----

    /// <summary>
    /// Decides reachability; by default a quick look for a network interface that is up and not a
    /// loopback. Settings replace it (for example: <c>() => false</c> to play offline); a running
    /// engine's <see cref="NetworkProbe"/> service decides for that game alone, uncached.
    /// </summary>
    public static Func<bool> ReachabilityProbe { get; set; } = DefaultProbe;

    /// <summary>How long a probe's answer is reused.</summary>
    public static TimeSpan ReachabilityCacheTime { get; set; } = TimeSpan.FromSeconds(2);

    public static bool DefaultProbe()
    {
        if (Environment.GetEnvironmentVariable("LUDO_OFFLINE") is "1" or "true") return false;
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up &&
                n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    public static NetworkReachability internetReachability
    {
        get
        {
            if (Engine.Current?.Services.Get<NetworkProbe>() is { } own)
                return Probe(own.IsReachable);
            lock (Gate)
            {
                var now = DateTime.UtcNow;
                if (s_reachability is { } cached && now - cached.At < ReachabilityCacheTime) return cached.Value;
                var value = Probe(ReachabilityProbe);
                s_reachability = (now, value);
                return value;
            }
        }
    }

    static NetworkReachability Probe(Func<bool> probe)
    {
        bool up;
        try { up = probe(); }
        catch (Exception e)
        {
            Debug.LogWarning($"Reachability check failed: {e.Message}");
            up = false;
        }
        return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>Forgets the cached reachability answer.</summary>
    public static void RefreshReachability()
    {
        lock (Gate) s_reachability = null;
    }

    // ----- frame rate, sleep, quit -----

    public static int targetFrameRate
    {
        get => Application.targetFrameRate;
        set => Application.targetFrameRate = value;
    }

    /// <summary>Asked to keep the screen awake (the desktop has nothing to switch: it is only recorded).</summary>
    public static bool neverSleep { get; set; }

    public static void Quit() => Application.Quit();

    // ----- opening links -----

    /// <summary>
    /// Starts a program for a link; by default the desktop's opener (xdg-open, open, or the shell on
    /// Windows) with the link as its single argument. Tests replace it. Returns whether it started.
    /// </summary>
    public static Func<ProcessStartInfo, bool> Launcher
    {
        get => Opener.Launch;
        set => Opener.Launch = value;
    }

    // Apart from the class's other statics, so the process library loads with the first link opened, not with the game.
    static class Opener
    {
        public static Func<ProcessStartInfo, bool> Launch = DefaultLaunch;
    }

    static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>How long a start waits for the opener to give up (it ends at once when nothing can open the link).</summary>
    const int OpenerVerdictMs = 500;

    // The opener's own complaints are kept off the terminal: the caller tells the player instead.
    static bool DefaultLaunch(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        try
        {
            using var p = Process.Start(info);
            if (p == null) return false;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // An opener still running has handed the link on; one that ended did so with its verdict.
            return !p.WaitForExit(OpenerVerdictMs) || p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.Log($"\"{info.FileName}\" couldn't be started: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens a web link or a mail link with the desktop's opener. A store link ("market://details?id=…")
    /// opens the store's web page. Other schemes are refused. Returns whether the opener started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        url = url.Trim();
        if (url.StartsWith("market://details?", StringComparison.OrdinalIgnoreCase))
            url = "https://play.google.com/store/apps/details?" + url["market://details?".Length..];
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            Debug.LogWarning($"Link \"{url}\" not opened: only web and mail links are.");
            return false;
        }
        var info = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "explorer.exe";
        }
        else info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        info.ArgumentList.Add(uri.AbsoluteUri);
        return Launcher(info);
    }

    /// <summary>Composes an e-mail in the desktop's mail program.</summary>
    public static bool ComposeEmail(string to, string subject, string body)
    {
        var address = (to ?? "").Trim();
        if (address.Length == 0 || address.Any(c => char.IsWhiteSpace(c) || c is '?' or '&' or '#' or '/' or '\\') || !address.Contains('@'))
        {
            Debug.LogWarning("E-mail not composed: the address is not valid.");
            return false;
        }
        var url = "mailto:" + Uri.EscapeDataString(address).Replace("%40", "@") +
            "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
        return OpenURL(url);
    }

    // ----- device id -----

    public const string DeviceIdFile = "device-id";

    /// <summary>
    /// A stable id of this device: kept in its own file in the data folder (never in the settings file,
    /// whose key it helps make). Made once, from the machine id where there is one, otherwise at random.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (Gate)
            {
                var path = Path.Combine(AppPaths.PersistentDataPath, DeviceIdFile);
                if (s_deviceId is { } known && s_deviceIdPath == path) return known;
                string? id = null;
                try
                {
                    if (File.Exists(path))
                    {
                        var text = File.ReadAllText(path).Trim();
                        if (text.Length is >= 16 and <= 128 && text.All(char.IsAsciiLetterOrDigit)) id = text;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Device id couldn't be read: {e.Message}");
                }
                if (id == null)
                {
                    id = MakeDeviceId();
                    try
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                        var temp = path + ".tmp";
                        File.WriteAllText(temp, id);
                        File.Move(temp, path, overwrite: true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Debug.LogWarning($"Device id couldn't be kept: {e.Message}");
                    }
                }
                s_deviceId = id;
                s_deviceIdPath = path;
                return id;
            }
        }
    }

    static string? s_deviceIdPath;

    static string MakeDeviceId()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                var machine = File.ReadAllText(file).Trim();
                if (machine.Length > 0) return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("ludo-device:" + machine)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    }
}
