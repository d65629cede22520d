/*
 * Checks how configuration sets are kept, versioned, asked for again and read back. The first
 * class drives a manager built by its fixture: a test prepares files and settings, waits for
 * WhenConfigWritten where the device copy matters, then puts a new manager in place to stand for
 * the next run, so that only stored state carries over. Requests are compared as encoded frames
 * collected in fixture.Sent. The second class works on the running client's shared manager and
 * feeds it reply frames through the router link, after its constructor has registered the services
 * and settings folder they rely on.
 */
using System.Text;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Account;

public sealed class ConfigStoreTests : IDisposable
{
    readonly ConfigFixture fixture = new();

    /// <summary>
    /// Read from the fixture on each use, so after a test assigns fixture.Manager this gives the
    /// new manager, not the one the test began with.
    /// </summary>
    ConfigManager Manager => fixture.Manager;

    AppPlayerPrefsStore Settings => fixture.Settings;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Joining the frames lets one string comparison check count, order and content together; no
    /// requests at all give "".
    /// </summary>
    static string Frames(IEnumerable<GetConfigMessage> sent) => string.Join("\n", sent.Select(WireCodec.EncodeToString));

    /// <summary>
    /// The doubled dollar sign keeps single braces literal, so Gc(9) differs from Gc(1) only in
    /// "TY":9.
    /// </summary>
    static string Gc(int type, int os = 0) => $$"""{"PY":{"TY":{{type}},"os":{{os}},"cv":12},"RH":"us","PU":"GC","SQ":0}""";

    /// <summary>
    /// Pairs in an array rather than a dictionary keep the order given and allow a type to occur
    /// twice.
    /// </summary>
    static KeyValuePair<int, int>[] Map(params (int Type, int Version)[] entries) =>
        entries.Select(e => KeyValuePair.Create(e.Type, e.Version)).ToArray();

    /// <summary>
    /// None and Missing both leave the folder without a file; they differ only in the stored
    /// version that the table pairs them with.
    /// </summary>
    public enum Copy { None, Written, Missing, Damaged, OtherDevice }

    /// <summary>Stores version <paramref name="stored"/> of the spin set with its device copy in the given state, in an earlier run.</summary>
    async Task Prepare(Copy copy, int? stored)
    {
        var spin = ConfigSets.Spin;
        // The single element is what later tells this copy from the empty set, by the length of
        // elements.
        string json = """{"VS":4,"EL":[{"TY":1,"VL":100}]}""";
        switch (copy)
        {
            case Copy.Written:
                Manager.UpdateSpinConfig(WireCodec.Decode<SpinConfig>(json));
                // The write stores the set's version along with the copy, so it has to end before
                // the row's own version is set below, or it could overwrite it.
                await Manager.WhenConfigWritten();
                break;
            case Copy.Damaged:
                Directory.CreateDirectory(fixture.ConfigFolder);
                File.WriteAllText(fixture.FileOf(spin), "%%% not a copy %%%");
                break;
            case Copy.OtherDevice:
                Directory.CreateDirectory(fixture.ConfigFolder);
                // The text is a valid set, but encrypted under a key given here instead of
                // ConfigFixture.Key, so it fails only when it is read.
                File.WriteAllText(fixture.FileOf(spin), DesCipher.Encrypt(json, Encoding.ASCII.GetBytes("Lq7vzz99")));
                break;
        }
        // The version is set apart from the file so the two can disagree. For a written copy with
        // null this removes the version that the write has just stored.
        if (stored is { } version) Settings.SetInt(spin.VersionKey, version);
        else Settings.DeleteKey(spin.VersionKey);
        Settings.Flush();
        // A new manager holds no set in memory and has to judge the copy by what is on the device.
        fixture.Manager = fixture.NewManager();
    }

    /// <summary>
    /// Only equal versions with a readable copy expect no request. Stored 5 against server 4 is
    /// asked for as well, so the rule is equality, not "older than the server".
    /// </summary>
    public static TheoryData<Copy, int?, int, bool> Decisions() => new()
    {
        // device copy, stored version, server version -> the set is asked for
        { Copy.None, null, 4, true },
        { Copy.Written, 4, 4, false },
        { Copy.Written, 4, 5, true },
        { Copy.Written, 5, 4, true },
        { Copy.Missing, 4, 4, true },
        { Copy.Damaged, 4, 4, true },
        { Copy.OtherDevice, 4, 4, true },
        { Copy.Written, null, 4, true },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public async Task A_set_is_asked_for_unless_its_stored_version_and_a_readable_copy_match_the_server(Copy copy, int? stored, int server, bool asked)
    {
        await Prepare(copy, stored);

        var plan = Manager.RequestConfigSets(Map((1, server)));

        Assert.Equal(asked ? Gc(1) : "", Frames(fixture.Sent));
        // The map names type 1 only, and TournamentCurrent is about type 5.
        Assert.False(plan.TournamentCurrent);
        // A copy that is gone or does not read takes its version with it, in the settings file too.
        bool keptVersion = copy is Copy.Written && stored is not null;
        Assert.Equal(keptVersion, fixture.ReloadedSettings().HasKey(ConfigSets.Spin.VersionKey));
        // A current copy is the one held now; without any copy the wheel has no prizes.
        Assert.Equal(copy is Copy.Written ? 1 : 0, Manager.GetSpinConfig().elements!.Length);
    }

    [Fact]
    public async Task A_version_map_gives_exactly_the_requests_of_its_stale_and_unknown_types_in_its_order()
    {
        Manager.UpdateAdRewardConfig(new AdRewardConfig { version = 2, elements = [] });
        Manager.UpdateVaultConfig(new VaultConfig { version = 1, levels = [] });
        Manager.UpdateTournamentConfig(new TournamentConfig { version = 7, rules = [], rewards = [] });
        await Manager.WhenConfigWritten();
        fixture.Manager = fixture.NewManager();

        // Types 3 and 5 match their stored versions and are left out. Type 9 is stored as 1
        // against 2, type 2 was never stored, and 0 and 12 have no set, so these four are asked
        // for. The second entry for 9 adds no second request.
        var plan = Manager.RequestConfigSets(Map((0, 1), (3, 2), (5, 7), (9, 2), (12, 3), (2, 1), (9, 2)));

        Assert.Equal(string.Join("\n", Gc(0), Gc(9), Gc(12), Gc(2)), Frames(fixture.Sent));
        Assert.True(plan.TournamentCurrent);
        // A missing map still gives a plan, with no requests in it.
        Assert.Empty(Manager.RequestConfigSets(null).Requests);
        Assert.Equal(Gc(1, os: 1), Frames(Manager.Sets.PlanRequests(Map((1, 3)), os: 1).Requests));
    }

    [Fact]
    public void A_tournament_set_with_another_version_is_asked_for_and_not_taken()
    {
        Manager.UpdateTournamentConfig(new TournamentConfig { version = 6, rules = [], rewards = [] });
        // No wait is needed before the swap, because a tournament update has written its copy and
        // version by the time it returns.
        fixture.Manager = fixture.NewManager();

        var plan = Manager.RequestConfigSets(Map((5, 7)));

        Assert.Equal(Gc(5), Frames(fixture.Sent));
        Assert.False(plan.TournamentCurrent);
    }

    [Fact]
    public async Task A_received_set_is_held_at_once_and_read_back_from_its_encrypted_copy_in_the_next_run()
    {
        var vault = new VaultConfig { version = 3, rewardPercent = 15, levels = new() { ["1"] = new Vault { capacity = 1000, gain = 500 } } };
        Manager.UpdateVaultConfig(vault);
        // Checked before the wait: the very object passed in is served, whether or not its copy is
        // on the device yet.
        Assert.Same(vault, Manager.GetVaultConfig());
        await Manager.WhenConfigWritten();

        string file = File.ReadAllText(fixture.FileOf(ConfigSets.Vault));
        Assert.DoesNotContain('\n', file);
        Assert.Equal(WireCodec.EncodeToString(vault), DesCipher.Decrypt(file, ConfigFixture.Key));
        // The round trip is compared as plain text, by decrypting, encrypting and decrypting
        // again.
        Assert.Equal(Manager.Decrypt(file), Manager.Decrypt(Manager.Encrypt(Manager.Decrypt(file))));
        Assert.Equal(3, fixture.ReloadedSettings().GetInt("vaultConfVer"));
        Assert.Empty(Directory.GetFiles(fixture.ConfigFolder, "*.tmp"));

        fixture.Manager = fixture.NewManager();
        Assert.Equal(15, Manager.GetVaultConfig()!.rewardPercent);
        // Asked after the getter, which is what loads the set and settles its source.
        Assert.Equal(ConfigStore.Source.Device, Manager.Sets.SourceOf(ConfigSets.Vault));
    }

    [Fact]
    public async Task A_copy_that_cannot_be_written_leaves_the_version_unstored_and_the_set_in_memory()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(fixture.ConfigFolder)!);
        // A plain file at the folder's path keeps the folder from being created, so writing the
        // copy fails. Its parent has to exist first for this file to be written.
        File.WriteAllText(fixture.ConfigFolder, "a file where the folder belongs");
        var gift = new GiftConfig { version = 9, gifts = [] };

        Manager.UpdateGiftConfig(gift);
        // A failed write does not surface here: the wait completes normally and the failure shows
        // only in the absent version key.
        await Manager.WhenConfigWritten();
        Manager.UpdateTournamentConfig(new TournamentConfig { version = 2 });

        Assert.Same(gift, Manager.GetGiftConfig());
        Assert.False(Settings.HasKey("giftConfVer"));
        Assert.False(Settings.HasKey("tournConfVer"));
        // The set in memory has version 9, just as the map does, yet it is asked for, since the
        // decision rests on the stored version and the device copy.
        Manager.RequestConfigSets(Map((8, 9)));
        Assert.Equal(Gc(8), Frames(fixture.Sent));
    }

    [Fact]
    public async Task Quick_updates_of_one_set_end_with_the_last_one_on_the_device()
    {
        // The updates follow each other without waiting. As minCap equals the version, the copy
        // read back tells which update it came from.
        for (int version = 1; version <= 20; version++)
            Manager.UpdateMagicRollConfig(new MagicRollConfig { version = version, minCap = version });
        await Manager.WhenConfigWritten();

        Assert.Equal(20, Settings.GetInt("magicRollConfVer"));
        fixture.Manager = fixture.NewManager();
        Assert.Equal(20, Manager.GetMagicRollConfig()!.minCap);
    }

    [Fact]
    public async Task No_set_forgets_the_held_one_but_keeps_its_version_and_copy()
    {
        Manager.UpdateClubBadgeConfig(new ClubBadgeConfig { version = 4, flagBadges = [new() { badgeID = 77 }] });
        await Manager.WhenConfigWritten();
        var held = Manager.GetClubBadgeConfig();

        // Null drops only the object in memory, so the next getter decodes the device copy into a
        // new object with the same badge.
        Manager.UpdateClubBadgeConfig(null);

        var read = Manager.GetClubBadgeConfig()!;
        Assert.NotSame(held, read);
        Assert.Equal(77, read.flagBadges!.Single().badgeID);
        Assert.Equal(4, Settings.GetInt("clubBadgesConfVer"));
    }

    [Theory]
    [InlineData(Copy.None)]
    [InlineData(Copy.Damaged)]
    public void Without_a_readable_copy_the_built_in_copy_serves_and_the_spin_set_is_empty(Copy copy)
    {
        Settings.SetInt("vaultConfVer", 5);
        if (copy == Copy.Damaged)
        {
            Directory.CreateDirectory(fixture.ConfigFolder);
            // This decrypts with the right key but is cut-off JSON, so it fails at decoding,
            // unlike the damaged copy in Prepare, which is not cipher text at all.
            File.WriteAllText(fixture.FileOf(ConfigSets.Vault), DesCipher.Encrypt("{\"VS\":", ConfigFixture.Key));
        }

        // Nothing has been loaded before the first getter, so the source is None here and becomes
        // Builtin only after the call below.
        Assert.Equal(ConfigStore.Source.None, Manager.Sets.SourceOf(ConfigSets.Vault));
        Assert.Equal(5, Manager.GetVaultConfig()!.levels!.Count);
        Assert.Equal(ConfigStore.Source.Builtin, Manager.Sets.SourceOf(ConfigSets.Vault));
        // Loading dropped the stored 5. Had it stayed, a server version of 5 could pass for
        // current with no copy behind it.
        Assert.False(Settings.HasKey("vaultConfVer"));
        // The fallbacks differ by set: vault has a built-in copy, spin gives an empty set and
        // league gives null.
        Assert.Empty(Manager.GetSpinConfig().elements!);
        Assert.Null(Manager.GetLeagueConfig());
    }

    [Fact]
    public void A_tournament_set_is_written_and_taken_by_the_user_before_its_event()
    {
        var seen = new List<string>();
        Manager.setTournConfig = () => seen.Add("user");
        // The handler notes what is already stored at the moment the event is raised, so the
        // expected text proves that file and version come before it.
        Manager.raiseEvent = name => seen.Add(name + (File.Exists(fixture.FileOf(ConfigSets.Tournament)) ? " after the file" : "")
            + (Settings.GetInt("tournConfVer") == 8 ? " and version" : ""));

        Manager.UpdateTournamentConfig(new TournamentConfig { version = 8, rules = [new() { gameMode = 1, roomType = 2 }], rewards = [] });
        // Null calls neither handler, which is why two entries are expected below, and it makes
        // the next getter read from the device.
        Manager.UpdateTournamentConfig(null);

        Assert.Equal(["user", "tourn-config-update after the file and version"], seen);
        Assert.Equal(8, Manager.GetTournamentConfig()!.version);
        Assert.Equal(ConfigStore.Source.Device, Manager.Sets.SourceOf(ConfigSets.Tournament));
    }

    [Fact]
    public void The_version_keys_are_the_settings_keys_of_the_eleven_sets()
    {
        // The position in the list is the type number, 1 for spin up to 11 for magic roll, so
        // reordering the enum breaks this test.
        Assert.Equal(
            ["spinConfVer", "leagueConfVer", "adRewConfVer", "diceCollConfVer", "tournConfVer", "gemIslandConfVer",
             "clubBadgesConfVer", "giftConfVer", "vaultConfVer", "tokenBoostConfVer", "magicRollConfVer"],
            Enumerable.Range(1, 11).Select(t => Manager.GetConfVersionKeys()[(ConfigType)t]));
        Assert.False(Manager.GetConfVersionKeys().ContainsKey(ConfigType.None));
    }
}

/// <summary>The running client's configuration manager keeps its copies in the data folder and its versions in the settings.</summary>
public sealed class ConfigManagerDefaultsTests : IDisposable
{
    readonly Core.TempFolder data = new();
    readonly Ludo.Platform.HeadlessHost host = new();

    sealed class Cafe : IDeviceIdentity
    {
        public string DeviceId => "cafe1234";
    }

    public ConfigManagerDefaultsTests()
    {
        // Identity, data folder and settings have to be in place before a test first reaches
        // ConfigManager.Instance.
        host.Engine.Services.Register<IDeviceIdentity>(new Cafe()).Register(new Ludo.Platform.Device.DataFolder(data.Path));
        AppPlayerPrefs.Configure(data.Path);
        // The configuration replies reach the manager through the user manager's code table.
        _ = UserManager.Instance;
    }

    public void Dispose()
    {
        // The host is shut down while its data folder is still there.
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public async Task Copies_go_under_download_config_encrypted_with_the_settings_file_key_not_the_old_one()
    {
        var manager = ConfigManager.Instance!;
        var vault = new VaultConfig { version = 2, rewardPercent = 5, levels = [] };

        manager.UpdateVaultConfig(vault);
        await manager.WhenConfigWritten();

        string file = Path.Combine(data.Path, "download", "config", "vault_config");
        string copy = File.ReadAllText(file);
        Assert.Equal(WireCodec.EncodeToString(vault), DesCipher.Decrypt(copy, AppPlayerPrefs.Store.FileCipherKey()));
        // Without this, the check above would also hold if both keys were the same.
        Assert.NotEqual(AppPlayerPrefs.BuildCipherKey(), AppPlayerPrefs.Store.FileCipherKey());
        Assert.True(File.Exists(Path.Combine(data.Path, "AppPlayerPrefs.key")));
        AppPlayerPrefs.Configure(data.Path);
        Assert.Equal(2, AppPlayerPrefs.GetInt("vaultConfVer"));
    }

    /// <summary>A frame as the engine's router link receives it.</summary>
    static void Feed(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        Assert.True(Ludo.Client.Net.RouterFrames.TryReadEnvelope(bytes, out var envelope));
        // The link gets the parsed envelope together with the whole frame; the code in PU then
        // decides which set the payload is for.
        Ludo.Client.Net.RouterLink.Current!.Data(envelope, bytes);
    }

    [Fact]
    public async Task Configuration_replies_apply_by_payload_code_and_the_league_table_is_recognised_and_dropped()
    {
        var manager = ConfigManager.Instance!;
        Feed("""{"PY":{"VS":6,"1":[100,50,25]},"RH":"us","PU":"LC","SQ":0}""");
        Feed("""{"PY":{"VS":2,"EL":[{"TY":2,"VL":5}]},"RH":"us","PU":"AC","SQ":0}""");
        // This reply has "st" in RH where the others have "us", and spells its version member out,
        // and is applied all the same.
        Feed("""{"PY":{"version":3,"basic":{"b":{"nm":"Blue"}}},"RH":"st","PU":"DCC","SQ":0}""");
        await manager.WhenConfigWritten();

        // The league reply leaves no trace, neither a held set nor a stored version.
        Assert.Null(manager.GetLeagueConfig());
        Assert.False(AppPlayerPrefs.HasKey("leagueConfVer"));
        Assert.Equal(5, manager.GetAdRewardConfig()!.elements![0].value);
        Assert.Equal("Blue", manager.GetDiceCollectionInfo("b").diceName);
    }

    [Fact]
    public async Task A_reply_without_set_clears_it_and_one_that_does_not_decode_changes_nothing()
    {
        var manager = ConfigManager.Instance!;
        Feed("""{"PY":{"VS":3,"LV":{}},"RH":"us","PU":"VC","SQ":0}""");
        await manager.WhenConfigWritten();
        var held = manager.GetVaultConfig()!;
        Assert.Equal(3, held.version);

        Feed("""{"PY":{"VS":"x"},"RH":"us","PU":"VC","SQ":0}""");
        // Here the wrong type sits inside a list element, so a fault deep in the payload must also
        // discard the reply.
        Feed("""{"PY":{"VS":1,"EL":[{"TY":"x"}]},"RH":"us","PU":"SC","SQ":0}""");
        Assert.Same(held, manager.GetVaultConfig());

        // A null payload and an absent one both count as "no set"; the vault is then read again as
        // a new object, and the tournament set stores no version.
        Feed("""{"PY":null,"RH":"us","PU":"VC","SQ":0}""");
        Feed("""{"RH":"us","PU":"TC","SQ":0}""");
        await manager.WhenConfigWritten();
        Assert.NotSame(held, manager.GetVaultConfig());
        Assert.False(AppPlayerPrefs.HasKey("tournConfVer"));
    }

    [Fact]
    public async Task A_set_without_version_member_stores_version_zero()
    {
        var manager = ConfigManager.Instance!;
        Feed("""{"PY":{"gifts":{}},"RH":"us","PU":"GFC","SQ":0}""");
        await manager.WhenConfigWritten();

        // The key is checked separately because a zero could also be what an absent key reads as.
        Assert.True(AppPlayerPrefs.HasKey("giftConfVer"));
        Assert.Equal(0, AppPlayerPrefs.GetInt("giftConfVer"));
    }
}
