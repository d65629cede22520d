using System.Text.Json;
using Ludo.Platform.Device;

namespace Ludo.Platform.Services;

/// <summary>A signed-in user's access token.</summary>
public sealed record AccessToken(string UserId, string TokenString, DateTime ExpirationTime, IReadOnlyList<string> Permissions)
{
    public bool IsExpired(DateTime utcNow) => ExpirationTime <= utcNow;

    // The token text never reaches a log.
    public override string ToString() => $"AccessToken(user {UserId}, expires {ExpirationTime:u})";
}

public sealed record LoginResult(bool Cancelled, string? Error, AccessToken? AccessToken)
{
    public bool Succeeded => !Cancelled && Error == null && AccessToken != null;
}

/// <summary>A graph answer: the JSON text, or an error.</summary>
public sealed record GraphResult(string? Error, string RawResult)
{
    public bool Succeeded => Error == null;
}

public sealed record AppRequestResult(bool Cancelled, string? Error, string? RequestId, IReadOnlyList<string> Recipients);

public sealed record SocialFriend(string Id, string Name);

/// <summary>The social network's SDK.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    AccessToken? CurrentAccessToken { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread once it is ready.</summary>
    void Init(Action? onInitComplete = null);

    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback);
    void LogOut();

    /// <summary>A GET of the graph ("/me?fields=first_name,email", "/me/friends").</summary>
    void GraphGet(string query, Action<GraphResult> callback);

    void GetFriends(Action<IReadOnlyList<SocialFriend>?, string?> callback);

    /// <summary>Invites or sends a request to friends; the answer is cancelled, an error text, or the recipients.</summary>
    void AppRequest(string message, IEnumerable<string>? to, IEnumerable<string>? filters, string? data, string? title, Action<AppRequestResult> callback);

    void LogAppEvent(string name, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
    void ActivateApp();

    /// <summary>The link the app was opened from, if the network knows one (the desktop never does).</summary>
    void GetAppLink(Action<string?> callback);
}

/// <summary>A test account for the desktop stand-in: who signs in and who their friends are.</summary>
public sealed class SocialAccount
{
    public string UserId { get; set; } = "";
    public string FirstName { get; set; } = "";
    public string Email { get; set; } = "";
    public string Token { get; set; } = "";
    public List<string> Permissions { get; set; } = ["public_profile", "email", "user_friends"];
    public List<SocialFriend> Friends { get; set; } = [];
    public TimeSpan Lifetime { get; set; } = TimeSpan.FromDays(60);

    /// <summary>
    /// Reads an account file: <c>{"id":"…","first_name":"…","email":"…","token":"…","permissions":[…],"friends":[{"id":"…","name":"…"}]}</c>.
    /// Null (logged) when it is missing or unreadable.
    /// </summary>
    public static SocialAccount? FromFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            string S(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            var account = new SocialAccount { UserId = S("id"), FirstName = S("first_name"), Email = S("email"), Token = S("token") };
            if (account.UserId.Length == 0) return null;
            if (root.TryGetProperty("permissions", out var perms) && perms.ValueKind == JsonValueKind.Array)
                account.Permissions = perms.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.String).Select(p => p.GetString()!).ToList();
            if (root.TryGetProperty("friends", out var friends) && friends.ValueKind == JsonValueKind.Array)
                account.Friends = friends.EnumerateArray()
                    .Select(f => new SocialFriend(f.TryGetProperty("id", out var i) ? i.GetString() ?? "" : "", f.TryGetProperty("name", out var n) ? n.GetString() ?? "" : ""))
                    .Where(f => f.Id.Length > 0).ToList();
            if (account.Token.Length == 0) account.Token = "desktop-" + account.UserId;
            return account;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Debug.LogWarning($"Social test account \"{path}\" couldn't be read: {e.Message}");
            return null;
        }
    }
}

/// <summary>What the next scripted call answers.</summary>
public enum ScriptedOutcome { Default, Succeed, Cancel, Fail }

/// <summary>
/// The desktop's social network: it initialises and reports "not signed in". Signing in works only with a
/// test account (<see cref="Account"/>, or the JSON file named by <see cref="AccountVariable"/>); tests
/// script each answer. Every callback runs on the main thread.
/// </summary>
public sealed class DesktopSocial : ISocialService
{
    public const string AccountVariable = "LUDO_SOCIAL_ACCOUNT";
    public const string NotAvailable = "The social network is not available on this computer.";

    readonly List<(string Name, double? Value)> _events = [];
    readonly List<AppRequestResult> _requests = [];

    public DesktopSocial()
    {
        var file = Environment.GetEnvironmentVariable(AccountVariable);
        if (!string.IsNullOrEmpty(file)) Account = SocialAccount.FromFile(file);
    }

    /// <summary>The account that signs in; null: signing in fails with <see cref="NotAvailable"/>.</summary>
    public SocialAccount? Account { get; set; }

    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>How the next sign-in ends (then back to <see cref="ScriptedOutcome.Default"/>).</summary>
    public ScriptedOutcome NextLogin { get; set; }
    public string NextLoginError { get; set; } = "Sign-in failed.";

    /// <summary>How the next app request ends; by default it reaches the recipients asked for.</summary>
    public ScriptedOutcome NextAppRequest { get; set; }
    public string NextAppRequestError { get; set; } = "The request couldn't be sent.";

    /// <summary>True from the start, as the real SDK once it is set up; tests may clear it.</summary>
    public bool IsInitialized { get; set; } = true;
    public bool IsLoggedIn => CurrentAccessToken is { } t && !t.IsExpired(UtcNow());
    public AccessToken? CurrentAccessToken { get; private set; }

    /// <summary>The app events logged, by name (values only; no parameters are kept).</summary>
    public IReadOnlyList<(string Name, double? Value)> Events => _events;
    public IReadOnlyList<AppRequestResult> Requests => _requests;

    public void Init(Action? onInitComplete = null)
    {
        IsInitialized = true;
        if (onInitComplete != null) PlatformServices.Post(onInitComplete);
    }

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var asked = (permissions ?? []).ToList();
        var outcome = NextLogin;
        NextLogin = ScriptedOutcome.Default;
        LoginResult result;
        if (!IsInitialized) result = new LoginResult(false, "The social SDK is not initialised.", null);
        else if (outcome == ScriptedOutcome.Cancel) result = new LoginResult(true, null, null);
        else if (outcome == ScriptedOutcome.Fail) result = new LoginResult(false, NextLoginError, null);
        else if (Account is not { } a) result = new LoginResult(false, NotAvailable, null);
        else
        {
            var granted = asked.Where(a.Permissions.Contains).ToList();
            CurrentAccessToken = new AccessToken(a.UserId, a.Token, UtcNow() + a.Lifetime, granted);
            result = new LoginResult(false, null, CurrentAccessToken);
        }
        PlatformServices.Post(() => callback(result));
    }

    public void LogOut() => CurrentAccessToken = null;

    public void GraphGet(string query, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        GraphResult result;
        if (!IsLoggedIn || Account is not { } a) result = new GraphResult("Not signed in.", "");
        else
        {
            var path = (query ?? "").Split('?')[0].TrimEnd('/');
            result = path switch
            {
                "/me" or "me" => new GraphResult(null, JsonSerializer.Serialize(new Dictionary<string, string>
                {
                    ["id"] = a.UserId, ["first_name"] = a.FirstName, ["name"] = a.FirstName, ["email"] = a.Email,
                }, PlatformJson.Default.DictionaryStringString)),
                "/me/friends" or "me/friends" => new GraphResult(null, FriendsJson(a)),
                _ => new GraphResult($"Unknown graph path \"{path}\".", ""),
            };
        }
        PlatformServices.Post(() => callback(result));
    }

    static string FriendsJson(SocialAccount a) =>
        JsonSerializer.Serialize(new Dictionary<string, List<Dictionary<string, string>>>
        {
            ["data"] = [.. a.Friends.Select(f => new Dictionary<string, string> { ["id"] = f.Id, ["first_name"] = f.Name, ["name"] = f.Name })],
        }, PlatformJson.Default.DictionaryStringListDictionaryStringString);

    public void GetFriends(Action<IReadOnlyList<SocialFriend>?, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var token = CurrentAccessToken;
        if (!IsLoggedIn || Account is not { } a) PlatformServices.Post(() => callback(null, "Not signed in."));
        else if (token == null || !token.Permissions.Contains("user_friends")) PlatformServices.Post(() => callback(null, "The friend list permission was not granted."));
        else
        {
            var list = a.Friends.ToList();
            PlatformServices.Post(() => callback(list, null));
        }
    }

    public void AppRequest(string message, IEnumerable<string>? to, IEnumerable<string>? filters, string? data, string? title, Action<AppRequestResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var outcome = NextAppRequest;
        NextAppRequest = ScriptedOutcome.Default;
        AppRequestResult result;
        if (!IsLoggedIn) result = new AppRequestResult(false, "Not signed in.", null, []);
        else if (outcome == ScriptedOutcome.Cancel) result = new AppRequestResult(true, null, null, []);
        else if (outcome == ScriptedOutcome.Fail) result = new AppRequestResult(false, NextAppRequestError, null, []);
        else
        {
            var recipients = (to ?? []).Where(r => !string.IsNullOrEmpty(r)).ToList();
            if (recipients.Count == 0) recipients = Account?.Friends.Select(f => f.Id).ToList() ?? [];
            result = new AppRequestResult(false, null, "req-" + Guid.NewGuid().ToString("N")[..12], recipients);
        }
        _requests.Add(result);
        PlatformServices.Post(() => callback(result));
    }

    public void LogAppEvent(string name, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        _events.Add((name, valueToSum));
        Debug.Log($"social event \"{name}\"" + (valueToSum is { } v ? $" {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : ""));
    }

    public void ActivateApp() => LogAppEvent("fb_mobile_activate_app");

    public void GetAppLink(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        PlatformServices.Post(() => callback(null));
    }
}
