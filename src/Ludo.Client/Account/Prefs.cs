namespace Ludo.Client.Account;

/// <summary>Which store keeps a setting.</summary>
public enum PrefsStore
{
    /// <summary>The client's encrypted settings store, <c>AppPlayerPrefs</c>.</summary>
    Settings,

    /// <summary>The engine's own small preference store.</summary>
    Engine,
}

/// <summary>
/// The names under which the client keeps its settings. Every reader and writer takes its key
/// from here; a key ending in "::" is a prefix that the user completes by concatenation.
/// </summary>
public static class Prefs
{
    public const string Fbid = "fbid";
    public const string FbToken = "fb-token";
    public const string Name = "name";
    public const string UserId = "user-id";
    public const string PnToken = "pn-token";
    public const string Email = "email";
    public const string Sound = "sound";
    public const string Vibration = "vibration";
    public const string RoomId = "room-id";
    public const string TournamentId = "tournament-id";
    public const string RateDone = "rate-done";
    public const string DeepLinkId = "branch-id";
    public const string UndoCount = "undo-count";
    public const string UndoActive = "undo-active";
    public const string CurrLang = "curr-lang";
    public const string SelfPic = "self-pic";
    public const string PicClear = "pic-clear";
    public const string Notification = "notif";
    public const string DeviceId = "device-id";
    public const string StorePriceCheck = "price-check-time";
    /// <summary>Prefix; followed by a package id.</summary>
    public const string StorePrice = "price::";
    /// <summary>Prefix in the engine store; followed by a player's game code.</summary>
    public const string ChatBlock = "cb::";
    /// <summary>Prefix in the engine store; followed by a player's game code.</summary>
    public const string ReportBlock = "rb::";
    /// <summary>The router port that last connected; every transport keeps it in the settings store.</summary>
    public const string CurrentPort = "cp";
    public const string ChatOption = "wchat";
    public const string DeepLinkReferrer = "ir";
    public const string SaveOfflineGame = "saveOfflineGame";
    /// <summary>Prefix; followed by a dice id, "::" and a user id.</summary>
    public const string NewDiceCard = "ndc::";
    public const string TournamentPlayed = "tournament-played";
    public const string SentFirstGift = "sent-first-gift";
    public const string ClubStatusCheck = "club-status-time";
    public const string SaveClubStatus = "save-club-status";

    /// <summary>The club pickers' choices: a language code, a country code, a badge id in decimal (empty: none).</summary>
    public const string ClubLang = "clubLang";
    public const string ClubCountry = "clubCountry";
    public const string ClubBadge = "clubBadge";

    // Values that readers use when a key is absent. Keys not listed read as the empty text,
    // or have no reader.
    public const bool SoundDefault = true;
    public const bool VibrationDefault = true;
    public const bool RateDoneDefault = false;
    public const bool UndoActiveDefault = true;
    public const int CurrLangDefault = 9;
    public const long SelfPicDefault = 0;
    public const long PicClearDefault = 0;
    public const bool NotificationDefault = true;
    public const long StorePriceCheckDefault = 0;
    public const int ChatBlockDefault = 0;
    public const int ReportBlockDefault = 0;
    public const bool ChatOptionDefault = true;
    public const bool TournamentPlayedDefault = false;
    public const bool SentFirstGiftDefault = false;
    public const long ClubStatusCheckDefault = 0;

    /// <summary>
    /// The store that keeps <paramref name="key"/> (a full key, prefixed ones included): the mute
    /// and report marks live in the engine's store; everything else, the remembered router port
    /// included, in the settings store.
    /// </summary>
    public static PrefsStore StoreOf(string key) =>
        key.StartsWith(ChatBlock, StringComparison.Ordinal)
        || key.StartsWith(ReportBlock, StringComparison.Ordinal)
            ? PrefsStore.Engine
            : PrefsStore.Settings;
}
