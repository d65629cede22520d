/*
 * Checks a settings store that keeps typed key and value entries in a sealed file, next to a
 * random secret and a copy of both. A test opens a store on its own temporary folder, changes
 * values, calls Flush and opens a second store, so that what it reads comes from disk and not from
 * memory. DecryptedFileText opens the settings file without the store and shows the exact text
 * written. Other tests damage, delete or pre-write files before opening, to pin down what is
 * recovered, set aside or rewritten. The folder is the state that stores within one test share.
 */
using System.Text;
using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

/// <summary>
/// xUnit builds a new instance for each test case, so each case starts with an empty folder and
/// Dispose removes it afterwards.
/// </summary>
public class AppPlayerPrefsStoreTests : IDisposable
{
    /// <summary>
    /// Eight bytes, the length of a DES key. Only the first four go into the keys derived from the
    /// install's secret, as CurrentKey and SealKey show.
    /// </summary>
    static readonly byte[] Key = Encoding.ASCII.GetBytes("Lq7vab12");
    /// <summary>
    /// Shares its first four bytes with Key and differs in the last four, so text encrypted under
    /// it is foreign to a store opened with Key.
    /// </summary>
    static readonly byte[] OtherKey = Encoding.ASCII.GetBytes("Lq7vzz99");

    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call makes a store with no memory of earlier ones. Changes not yet flushed by another
    /// store are therefore invisible to it.
    /// </summary>
    AppPlayerPrefsStore Open(byte[]? key = null) => new(dir.Path, key ?? Key);

    string SecureFile => dir.File(AppPlayerPrefsStore.SecureFileName);
    string PlainFile => dir.File(AppPlayerPrefsStore.PlainFileName);

    string SecretFile => dir.File(SettingsSecret.FileName);
    string SecureCopy => SecureFile + AppPlayerPrefsStore.CopySuffix;
    string SecretCopy => SecretFile + SettingsSecret.BackupSuffix;

    /// <summary>The files a store leaves after a write: the settings, the secret and a copy of each.</summary>
    string[] WrittenFiles => [SecureFile, SecureCopy, SecretFile, SecretCopy];

    /// <summary>
    /// Sorted ordinally because tests compare the result with WrittenFiles element by element; the
    /// entries there must stay in ordinal order too.
    /// </summary>
    string[] FilesInFolder() => [.. Directory.GetFiles(dir.Path).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Fails the test if the secret is absent or unreadable, so call it only after a flush, a load
    /// or SettingsSecret.Make has put one in the folder.
    /// </summary>
    byte[] CurrentSecret(string? folder = null)
    {
        Assert.True(SettingsSecret.TryRead(Path.Combine(folder ?? dir.Path, SettingsSecret.FileName), out var secret, out _));
        return secret;
    }

    /// <summary>The DES key of an earlier version's files under this install's secret.</summary>
    byte[] CurrentKey(string? folder = null) => SettingsSecret.CipherKey(CurrentSecret(folder), Key.AsSpan(0, 4));

    /// <summary>
    /// The key of the present sealed format. It mixes the same two inputs as CurrentKey, but the
    /// two are not interchangeable: this one goes to SettingsCipher, the other to the DES methods
    /// of the store.
    /// </summary>
    byte[] SealKey(string? folder = null) => SettingsSecret.SealKey(CurrentSecret(folder), Key.AsSpan(0, 4));

    /// <summary>
    /// Reads the main file only and has no fallback to the copy, so a success also proves that the
    /// main file itself is intact and sealed under the current secret.
    /// </summary>
    string DecryptedFileText(string? path = null)
    {
        Assert.True(SettingsCipher.TryOpen(File.ReadAllText(path ?? SecureFile), SealKey(), out var plain));
        return plain;
    }

    /// <summary>
    /// The cases put separators, backslashes and outer spaces where a careless split or trim would
    /// cut the text, including a value that ends in a backslash right before the next separator.
    /// </summary>
    [Theory]
    [InlineData("price::com.x.gold1", "value")]
    [InlineData("cb::12345678", "1")]
    [InlineData("k", @"a\b;c:d")]
    [InlineData("k", "x : y ; z")]
    [InlineData("k", @"\;")]
    [InlineData("k", @"\:")]
    [InlineData("k", @"\\;\\:\")]
    [InlineData("k", " leading and trailing ")]
    [InlineData("k", " : ")]
    [InlineData("k", " ; ")]
    [InlineData(@"key ; with : all \ three", @"value ; with : all \ three")]
    [InlineData("k", "")]
    [InlineData("", "empty key")]
    [InlineData("k", "{\"a\":1;\"b\":\"c : d\"}")]
    [InlineData("ключ", "значение ü 🎲")]
    public void Text_survives_a_write_and_a_load(string key, string value)
    {
        var store = Open();
        store.SetString(key, value);
        // A second entry shows that the first one ends where it should: a separator left
        // unescaped, or a trailing backslash that swallowed one, would damage this entry as well.
        store.SetString("after", "x");
        store.Flush();

        var loaded = Open();
        Assert.Equal(value, loaded.GetString(key));
        Assert.Equal("x", loaded.GetString("after"));
    }

    /// <summary>
    /// Backslashes must be doubled before the separators are marked. The text \; becomes \\; and
    /// then \\\; in that order; marking first would give \\; and then \\\\; which reads back as
    /// something else.
    /// </summary>
    [Theory]
    [InlineData("price::com.x.gold1", @"price\:\:com.x.gold1")]
    [InlineData(@"a\b;c:d", @"a\\b\;c\:d")]
    [InlineData(@"\;", @"\\\;")]
    [InlineData("plain", "plain")]
    public void Escaping_doubles_backslashes_then_marks_separators(string text, string escaped)
    {
        string[] separators = [";", ":"];
        Assert.Equal(escaped, AppPlayerPrefsStore.EscapeNonSeperators(text, separators));
        Assert.Equal(text, AppPlayerPrefsStore.DeEscapeNonSeperators(escaped, separators));
    }

    /// <summary>
    /// Each pair is one setter call and the whole file text it must produce. Only colons,
    /// semicolons and backslashes are escaped, so the comma in the price stays bare while the two
    /// colons in its key gain a backslash each.
    /// </summary>
    public static TheoryData<Action<AppPlayerPrefsStore>, string> Entries => new()
    {
        { s => s.SetString("name", "Ann"), "name : Ann : System.String" },
        { s => s.SetInt("curr-lang", -9), "curr-lang : -9 : System.Int32" },
        { s => s.SetLong("pic-clear", 1767225600123L), "pic-clear : 1767225600123 : System.Int64" },
        { s => s.SetBool("sound", true), "sound : True : System.Boolean" },
        { s => s.SetBool("sound", false), "sound : False : System.Boolean" },
        { s => s.SetFloat("f", 1.5f), "f : 1.5 : System.Single" },
        { s => s.SetString("price::p1", "Rs 1,234.00"), @"price\:\:p1 : Rs 1,234.00 : System.String" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_type_is_written_as_key_value_and_type_name(Action<AppPlayerPrefsStore> set, string entry)
    {
        var store = Open();
        set(store);
        store.Flush();
        // Compared with the complete text, so a stray separator, space or line break around a lone
        // entry fails too.
        Assert.Equal(entry, DecryptedFileText());
    }

    [Fact]
    public void Entries_are_joined_by_spaced_semicolons_with_nothing_at_the_ends()
    {
        var store = Open();
        store.SetString("a", "1");
        store.SetInt("b", 2);
        store.SetBool("c", true);
        store.Flush();

        string text = DecryptedFileText();
        var entries = text.Split(" ; ");
        // Sorted before comparing, so the test does not depend on the order in which the store
        // writes its entries.
        Assert.Equal(
            new[] { "a : 1 : System.String", "b : 2 : System.Int32", "c : True : System.Boolean" },
            entries.Order(StringComparer.Ordinal));
        Assert.False(text.EndsWith(' ') || text.EndsWith('\n'));
    }

    /// <summary>
    /// The line break lands directly after the last type name. If it were not dropped, that name
    /// would match no known type and the "sound" entry would be lost.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void A_plain_file_loads_the_same_with_or_without_a_final_line_break(string ending)
    {
        File.WriteAllText(PlainFile,
            "user-id : u1 : System.String ; curr-lang : 3 : System.Int32 ; pic-clear : -5 : System.Int64 ; sound : fALSe : System.Boolean"
            + ending);

        var store = Open();
        Assert.Equal("u1", store.GetString("user-id"));
        Assert.Equal(3, store.GetInt("curr-lang"));
        Assert.Equal(-5L, store.GetLong("pic-clear"));
        // The default is true, so false can only come from the file. It also shows that the odd
        // casing of the stored word is accepted.
        Assert.False(store.GetBool("sound", true));
        Assert.True(store.HasKey("sound"));
        Assert.False(store.WasReadPlayerPrefsFileEncrypted());
    }

    /// <summary>
    /// The bad entries have, in turn, two fields, a number that does not parse, an unsupported type
    /// and four fields. Each is dropped alone, without stopping the load. The repeated key is valid
    /// both times, and the later value wins.
    /// </summary>
    [Fact]
    public void Entries_this_store_never_writes_are_skipped_and_the_rest_loads()
    {
        File.WriteAllText(PlainFile, string.Join(" ; ",
            "good : 1 : System.Int32",
            "short : 2",
            "nan : x : System.Int32",
            "odd : 3 : System.Decimal",
            "dup : first : System.String",
            "dup : second : System.String",
            "too : many : parts : System.String"));

        var store = Open();
        Assert.Equal(1, store.GetInt("good"));
        Assert.False(store.HasKey("short"));
        Assert.False(store.HasKey("nan"));
        Assert.False(store.HasKey("odd"));
        Assert.False(store.HasKey("too"));
        Assert.Equal("second", store.GetString("dup"));
        // A load with skipped entries must leave the store able to write, so the test goes on to a
        // change and a flush.
        store.SetString("new", "ok");
        store.Flush();
        Assert.Equal("ok", Open().GetString("new"));
    }

    [Fact]
    public void Setting_the_value_a_key_already_holds_changes_nothing()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetBool("b", true);
        store.Flush();
        // With the file gone, its absence after the next Flush proves that nothing was written;
        // comparing contents could not tell a skipped write from an identical one.
        File.Delete(SecureFile);

        // The integer 5 reads as the text "5", so this setter sees no difference and leaves the
        // entry with its integer type.
        store.SetString("k", "5");
        store.SetInt("k", 5);
        store.SetBool("b", true);
        Assert.False(store.HashTableChanged);
        store.Flush();

        Assert.False(File.Exists(SecureFile));
        Assert.Equal(5, store.GetInt("k")); // still an integer
    }

    /// <summary>
    /// A setter skips the write when its own getter already returns the new value. GetLong and
    /// GetFloat read a stored integer 5 as 5, so nothing changes and the type stays Int32. GetInt
    /// does not read a stored long or text, so SetInt 5 counts as a change and replaces the type.
    /// SetLong 6 over an integer 5 differs in value and turns the entry into Int64.
    /// </summary>
    [Theory]
    [InlineData("int 5", "SetLong 5", false, "k : 5 : System.Int32")]
    [InlineData("int 5", "SetFloat 5", false, "k : 5 : System.Int32")]
    [InlineData("long 5", "SetFloat 5", false, "k : 5 : System.Int64")]
    [InlineData("long 5", "SetInt 5", true, "k : 5 : System.Int32")]
    [InlineData("text 5", "SetInt 5", true, "k : 5 : System.Int32")]
    [InlineData("int 5", "SetLong 6", true, "k : 6 : System.Int64")]
    [InlineData("bool True", "SetString True", false, "k : True : System.Boolean")]
    public void A_setter_compares_the_stored_value_as_its_own_getter_reads_it(string stored, string set, bool changes, string entry)
    {
        var store = Open();
        Apply(store, stored);
        // Clears the change flag raised by the first step, so that the flag checked below belongs
        // to the second step alone.
        store.Flush();
        Apply(store, set);
        Assert.Equal(changes, store.HashTableChanged);
        store.Flush();
        Assert.Equal(entry, DecryptedFileText());

        // Splits a step at its first space, so "SetLong 5" gives the kind "SetLong" and the text
        // "5". A kind that no case lists does nothing, so a new row may need a new case here.
        static void Apply(AppPlayerPrefsStore s, string step)
        {
            var (kind, text) = (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
            switch (kind)
            {
                case "int" or "SetInt": s.SetInt("k", int.Parse(text)); break;
                case "long" or "SetLong": s.SetLong("k", long.Parse(text)); break;
                case "text" or "SetString": s.SetString("k", text); break;
                case "bool": s.SetBool("k", bool.Parse(text)); break;
                case "SetFloat": s.SetFloat("k", float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }

    [Theory]
    [InlineData("SetString")]
    [InlineData("SetInt")]
    [InlineData("DeleteKey")]
    [InlineData("DeleteAll")]
    public void A_change_makes_the_next_flush_write(string change)
    {
        var store = Open();
        store.SetInt("k", 5);
        store.Flush();
        // Removed so that the final check can only pass if the second Flush wrote the file again.
        File.Delete(SecureFile);

        switch (change)
        {
            case "SetString": store.SetString("k", "6"); break;
            case "SetInt": store.SetInt("k", 6); break;
            // Deleting a key that was not there still counts as a change and leads to a write.
            case "DeleteKey": store.DeleteKey("absent"); break;
            case "DeleteAll": store.DeleteAll(); break;
        }
        store.Flush();

        Assert.True(File.Exists(SecureFile));
    }

    [Fact]
    public void A_key_set_with_another_type_takes_the_new_type()
    {
        var store = Open();
        store.SetString("k", "text");
        store.SetInt("k", 7);
        store.Flush();
        // One entry in the whole text: the string entry was replaced, not kept beside the integer.
        Assert.Equal("k : 7 : System.Int32", DecryptedFileText());
    }

    /// <summary>
    /// DeleteAll marks a change even when there is nothing to delete, so Flush does write. The
    /// sealed form of no entries must open again as a normal empty store, which the null
    /// SetAsidePath confirms: it is not taken for a damaged file.
    /// </summary>
    [Fact]
    public void An_empty_store_with_a_change_writes_a_sealed_empty_map()
    {
        var store = Open();
        store.DeleteAll();
        store.Flush();
        Assert.Equal("", DecryptedFileText());
        var reopened = Open();
        Assert.False(reopened.HasKey("anything"));
        Assert.Null(reopened.SetAsidePath);
    }

    /// <summary>
    /// GetString turns any of the stored types used here into text, while GetInt on a boolean gives
    /// its default of 0. Absent keys give the caller's default, or else an empty text, false or
    /// zero.
    /// </summary>
    [Fact]
    public void Getters_give_text_forms_and_defaults()
    {
        var store = Open();
        store.SetInt("i", 42);
        store.SetBool("b", false);
        store.SetLong("l", -3);

        Assert.Equal("42", store.GetString("i"));
        Assert.Equal("False", store.GetString("b"));
        Assert.Equal("-3", store.GetString("l"));
        Assert.Equal("", store.GetString("absent"));
        Assert.Equal("dflt", store.GetString("absent", "dflt"));
        Assert.True(store.GetBool("absent", true));
        Assert.False(store.GetBool("absent"));
        Assert.Equal(9, store.GetInt("absent", 9));
        Assert.Equal(0L, store.GetLong("absent"));
        Assert.Equal(-3L, store.GetLong("l", 11));
        Assert.Equal(0, store.GetInt("b")); // no conversion between types
    }

    /// <summary>
    /// The plain file is input only. The entries read from it are carried into the encrypted file
    /// by the first flush, and from then on the encrypted file is the one that is loaded.
    /// </summary>
    [Fact]
    public void A_plain_file_is_read_until_the_first_flush_writes_the_encrypted_one()
    {
        File.WriteAllText(PlainFile, "user-id : guest-1 : System.String");
        var store = Open();
        Assert.Equal("guest-1", store.GetString("user-id"));

        store.SetString("device-id", "d1");
        store.Flush();

        Assert.True(File.Exists(SecureFile));
        // The plain file is neither updated nor deleted: "device-id" is not in it, which also
        // shows that the later load took its values from the encrypted file.
        Assert.Equal("user-id : guest-1 : System.String", File.ReadAllText(PlainFile));
        var reloaded = Open();
        Assert.True(reloaded.WasReadPlayerPrefsFileEncrypted());
        Assert.Equal("guest-1", reloaded.GetString("user-id"));
        Assert.Equal("d1", reloaded.GetString("device-id"));
    }

    [Fact]
    public void The_file_is_always_encrypted_and_private()
    {
        var store = Open();
        // Turning encryption off has no effect on what is written, as the checks below show: no
        // plain file appears and the settings file still carries the seal's prefix.
        store.EnableEncryption(false);
        store.SetString("fb-token", "EAAB-secret-token");
        store.Flush();

        Assert.False(File.Exists(PlainFile));
        string raw = File.ReadAllText(SecureFile);
        Assert.DoesNotContain("secret", raw);
        Assert.StartsWith(SettingsCipher.Prefix, raw);
        // Byte for byte the same seal. Sealing the text a second time for the copy would give
        // different content.
        Assert.Equal(raw, File.ReadAllText(SecureCopy));
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws. Elsewhere the
        // four files must be readable and writable by their owner alone.
        if (!OperatingSystem.IsWindows())
            foreach (var file in WrittenFiles)
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void Each_seal_of_the_same_text_differs_and_any_changed_byte_or_other_key_fails_to_open()
    {
        var key = new byte[SettingsCipher.KeyBytes];
        key[0] = 7;
        const string text = "user-id : u : System.String";
        string first = SettingsCipher.Seal(text, key);
        string second = SettingsCipher.Seal(text, key);
        // Two seals of one text under one key must differ, so tests compare opened text and not
        // sealed text, unless a file is expected to be untouched.
        Assert.NotEqual(first, second);
        Assert.True(SettingsCipher.TryOpen(first, key, out var opened));
        Assert.Equal(text, opened);
        Assert.True(SettingsCipher.TryOpen(SettingsCipher.Seal("", key), key, out opened));
        Assert.Equal("", opened);

        var body = Convert.FromBase64String(first[SettingsCipher.Prefix.Length..]);
        // Flips the lowest bit of one decoded byte at a time. Working on the decoded bytes and
        // encoding them again keeps the Base64 valid, so each refusal comes from the cipher's own
        // check and covers every position in the body.
        for (int i = 0; i < body.Length; i++)
        {
            var changed = (byte[])body.Clone();
            changed[i] ^= 0x01;
            Assert.False(SettingsCipher.TryOpen(SettingsCipher.Prefix + Convert.ToBase64String(changed), key, out _), "byte " + i);
        }
        var other = (byte[])key.Clone();
        // Changes the last byte of a 32-byte key, to show that the end of the key counts as well
        // as its start.
        other[31] = 1;
        Assert.False(SettingsCipher.TryOpen(first, other, out _));
        Assert.False(SettingsCipher.TryOpen(SettingsCipher.Prefix + "not base64!", key, out _));
        // Valid Base64, but it decodes to just three bytes, too short to be a seal. It must be
        // refused with false and not with an exception.
        Assert.False(SettingsCipher.TryOpen(SettingsCipher.Prefix + "AAAA", key, out _));
    }

    /// <summary>
    /// Unlike the seal, this cipher gives the same output for the same text and key. Decrypt
    /// answers input that is not Base64 with an empty text instead of throwing; TryDecrypt is the
    /// method that reports success or failure.
    /// </summary>
    [Fact]
    public void The_cipher_of_earlier_versions_still_reads_and_empty_text_stays_empty()
    {
        string cipher = AppPlayerPrefsStore.Encrypt("user-id : u : System.String", Key);
        Assert.Equal(cipher, AppPlayerPrefsStore.Encrypt("user-id : u : System.String", Key));
        Assert.Equal("user-id : u : System.String", AppPlayerPrefsStore.Decrypt(cipher, Key));
        Assert.Equal("", AppPlayerPrefsStore.Encrypt("", Key));
        Assert.Equal("", AppPlayerPrefsStore.Decrypt("", Key));
        Assert.Equal("", AppPlayerPrefsStore.Decrypt("not base64!", Key));
    }

    [Fact]
    public void An_interrupted_flush_leaves_the_previous_file_loadable()
    {
        var store = Open();
        store.SetString("user-id", "guest-1");
        store.SetString("saveOfflineGame", "{\"board\":1}");
        store.Flush();
        byte[] before = File.ReadAllBytes(SecureFile);

        store.SetString("user-id", "guest-2");
        // The hook runs once the temporary file exists and before it takes the place of the real
        // one. Cutting the file short and throwing there stands for a crash in the middle of a
        // write.
        store.AfterTempWritten = temp =>
        {
            File.WriteAllText(temp, "trunc"); // the write stopped half-way
            throw new IOException("power lost");
        };
        // Flush does not pass the exception on. It leaves both settings files as they were,
        // removes the temporary file and keeps the change flag set, so that a later call can try
        // again.
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(SecureFile));
        Assert.Equal(before, File.ReadAllBytes(SecureCopy));
        Assert.Equal(WrittenFiles, FilesInFolder());
        Assert.True(store.HashTableChanged);
        var reloaded = Open();
        Assert.Equal("guest-1", reloaded.GetString("user-id"));
        Assert.Equal("{\"board\":1}", reloaded.GetString("saveOfflineGame"));

        store.AfterTempWritten = null;
        // The same store still holds "guest-2" in memory, so a second try without the hook
        // succeeds and clears the flag.
        store.Flush();
        Assert.False(store.HashTableChanged);
        Assert.Equal("guest-2", Open().GetString("user-id"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored()
    {
        var store = Open();
        store.SetString("user-id", "guest-1");
        store.Flush();
        // The leftover must be neither read as settings nor allowed to block the next flush.
        File.WriteAllText(SecureFile + ".tmp", "half-writ");

        var reloaded = Open();
        Assert.Equal("guest-1", reloaded.GetString("user-id"));
        reloaded.SetString("user-id", "guest-2");
        reloaded.Flush();
        Assert.Equal("guest-2", Open().GetString("user-id"));
    }

    /// <summary>
    /// Four ways to be unreadable: text that is not Base64, 13 bytes where DES needs whole blocks
    /// of eight, bytes that are not valid UTF-8, and well-formed DES output under another key. The
    /// last one has a "user-id" entry, so a wrong decrypt would be noticed.
    /// </summary>
    public static TheoryData<string, byte[]> Undecryptable => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not base64 at all ;;") },
        { "damaged", Encoding.UTF8.GetBytes(Convert.ToBase64String(new byte[13])) },
        { "invalid utf8", new byte[] { 0xFF, 0xFE, 0xC3, 0x28 } },
        { "other key", Encoding.UTF8.GetBytes(AppPlayerPrefsStore.Encrypt("user-id : from-elsewhere : System.String ; device-id : d9 : System.String", OtherKey)) },
    };

    [Theory]
    [MemberData(nameof(Undecryptable))]
    public void A_file_that_does_not_decrypt_is_kept_aside_and_never_overwritten(string kind, byte[] content)
    {
        // The kind only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = kind;
        File.WriteAllBytes(SecureFile, content);

        var store = Open();
        Assert.False(store.HasKey("user-id"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Contains(".bad-", store.SetAsidePath);
        // Compared as bytes, because one of the contents is not valid text and would be altered by
        // reading it as a string.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));

        store.SetString("user-id", "new");
        store.Flush();

        // Checked again after the flush: the new settings go to the usual file name and leave the
        // set-aside file untouched.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Equal("new", Open().GetString("user-id"));
        // The set-aside name is appended and the list sorted again, so the comparison does not
        // rely on where that name falls among the others.
        Assert.Equal(WrittenFiles.Append(store.SetAsidePath!).Order(StringComparer.Ordinal), FilesInFolder());
    }

    [Fact]
    public void Each_install_keeps_its_own_random_private_secret_and_its_file_does_not_open_under_the_old_key()
    {
        var store = Open();
        store.SetString("fb-token", "EAAB-secret-token");
        store.Flush();

        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(SecretFile)).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretFile));
        string raw = File.ReadAllText(SecureFile);
        // TryDecrypt may return true here without failing the test; what must not happen is that
        // the old key yields the readable token.
        Assert.False(AppPlayerPrefsStore.TryDecrypt(raw, Key, out string plain) && plain.Contains("EAAB"));
        Assert.Equal("fb-token : EAAB-secret-token : System.String", DecryptedFileText());
        Assert.Equal("EAAB-secret-token", Open().GetString("fb-token"));

        using var other = new TempFolder();
        var second = new AppPlayerPrefsStore(other.Path, Key);
        second.SetString("fb-token", "EAAB-secret-token");
        second.Flush();
        // Both folders were opened with the same Key, so a difference can only come from their
        // secrets.
        Assert.NotEqual(CurrentKey(), CurrentKey(other.Path));
    }

    /// <summary>
    /// The colon inside the JSON has no backslash, unlike in text this store writes. Tests expect
    /// the value back whole, so a colon without spaces around it must not split an entry on
    /// loading.
    /// </summary>
    const string OldSettings = "user-id : guest-7 : System.String ; saveOfflineGame : {\"board\":1} : System.String";

    [Fact]
    public void A_file_under_the_old_key_is_read_once_and_rewritten_under_this_installs_key()
    {
        File.WriteAllText(SecureFile, AppPlayerPrefsStore.Encrypt(OldSettings, Key));

        var store = Open();
        Assert.Equal("guest-7", store.GetString("user-id"));
        // No Flush was called: loading itself saved the settings in the sealed form, so there is
        // no change left to write.
        Assert.False(store.HashTableChanged);
        Assert.False(AppPlayerPrefsStore.TryDecrypt(File.ReadAllText(SecureFile), Key, out string plain) && plain.Contains("guest-7"));
        Assert.Contains("user-id : guest-7 : System.String", DecryptedFileText());

        var reloaded = Open();
        Assert.Equal("{\"board\":1}", reloaded.GetString("saveOfflineGame"));
        Assert.Null(reloaded.SetAsidePath);
        Assert.Equal(WrittenFiles, FilesInFolder());
    }

    [Fact]
    public void A_file_under_the_install_key_of_the_previous_version_is_read_once_and_written_again_sealed()
    {
        // Make must come first, because CurrentKey on the line after next derives its key from the
        // secret on disk.
        SettingsSecret.Make(dir.Path);
        File.Delete(SecretCopy); // that version kept no copy
        File.WriteAllText(SecureFile, AppPlayerPrefsStore.Encrypt(OldSettings, CurrentKey()));

        var store = Open();

        Assert.Equal("guest-7", store.GetString("user-id"));
        Assert.False(store.HashTableChanged);
        Assert.StartsWith(SettingsCipher.Prefix, File.ReadAllText(SecureFile));
        Assert.Contains("user-id : guest-7 : System.String", DecryptedFileText());
        // The secret's copy, deleted above, is back: loading also restores a copy that is absent.
        Assert.Equal(WrittenFiles, FilesInFolder());
        Assert.Equal("{\"board\":1}", Open().GetString("saveOfflineGame"));
    }

    /// <summary>Where one byte of a written folder is changed: the file, the offset from its start (negative: from its end).</summary>
    public static TheoryData<string, int> OneChangedByte => new()
    {
        { "settings", 0 },
        { "settings", 10 },
        { "settings", -3 },
        { "settings copy", 20 },
        { "secret", 0 },
        { "secret", 12 },
        { "secret", -2 },
        { "secret copy", 5 },
    };

    /// <summary>
    /// Damage to any one file is survivable because the settings and the secret each have a second
    /// copy. A store must fall back to the good one, lose no entry and repair the folder, so that
    /// the next load is normal.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneChangedByte))]
    public void One_changed_byte_in_any_one_file_loses_no_setting_and_the_file_is_mended(string which, int at)
    {
        using var host = new HeadlessHost();
        var store = Open();
        store.SetString("user-id", "guest-5");
        store.SetInt("coins", 1200);
        store.Flush();
        var path = which switch { "settings" => SecureFile, "settings copy" => SecureCopy, "secret" => SecretFile, _ => SecretCopy };
        var bytes = File.ReadAllBytes(path);
        // A negative offset counts back from the end. For a secret of 44 Base64 characters, -2
        // gives index 42, the last letter before the padding sign.
        int i = at >= 0 ? at : bytes.Length + at;
        // A changed Base64 letter that still reads as Base64: the damage only the cipher can see.
        bytes[i] = (byte)(bytes[i] == (byte)'A' ? 'B' : 'A');
        File.WriteAllBytes(path, bytes);

        var reopened = Open();

        Assert.Equal("guest-5", reopened.GetString("user-id"));
        Assert.Equal(1200, reopened.GetInt("coins"));
        // A second load must still find the value and set nothing aside, which shows that the
        // first load left the folder in order.
        var again = Open();
        Assert.Equal("guest-5", again.GetString("user-id"));
        Assert.Null(again.SetAsidePath);
        // DecryptedFileText does not look at the copy, so this passes only if the main file was
        // rewritten.
        if (which == "settings")
            Assert.Contains("user-id : guest-5 : System.String", DecryptedFileText());
        // The secret reads as its copy again (a change in the last letter's unused bits reads the same).
        if (which == "secret")
            Assert.Equal(CurrentSecret(), SettingsSecret.ReadBackup(dir.Path));
    }

    /// <summary>
    /// The second value is valid Base64 but holds 16 bytes where a secret has 32. The third is a
    /// marker that makes the test create a folder at the secret's path.
    /// </summary>
    public static TheoryData<string> BadSecrets => new() { "not base64 !!", Convert.ToBase64String(new byte[16]), "a folder" };

    /// <summary>
    /// No copy of the secret exists here, so it cannot be restored. The settings still load because
    /// they are under the old key, which does not depend on the secret, and they are then sealed
    /// under a newly made one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSecrets))]
    public void A_secret_that_cannot_be_read_is_set_aside_and_a_file_under_the_old_key_still_loads(string secret)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SecureFile, AppPlayerPrefsStore.Encrypt(OldSettings, Key));
        if (secret == "a folder")
            Directory.CreateDirectory(SecretFile);
        else
            File.WriteAllText(SecretFile, secret);

        var store = Open();

        Assert.Equal("guest-7", store.GetString("user-id"));
        // Looks for file system entries and not just files, since in one case the thing set aside
        // is a folder.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, SettingsSecret.FileName + ".bad-*"));
        Assert.Contains("user-id : guest-7 : System.String", DecryptedFileText());
    }

    [Fact]
    public void Settings_under_a_lost_secret_are_set_aside_not_overwritten()
    {
        using var host = new HeadlessHost();
        var store = Open();
        store.SetString("user-id", "guest-8");
        store.Flush();
        byte[] written = File.ReadAllBytes(SecureFile);
        File.WriteAllText(SecretFile, "garbled");
        // With both copies of the secret garbled, neither the settings nor their copy can be
        // opened, as both were sealed under it.
        File.WriteAllText(SecretCopy, "garbled");

        var reopened = Open();
        Assert.False(reopened.HasKey("user-id"));
        // The file is moved aside with its bytes unchanged, so it could still be opened if the
        // secret were recovered.
        Assert.Equal(written, File.ReadAllBytes(reopened.SetAsidePath!));
        reopened.SetString("user-id", "guest-9");
        reopened.Flush();
        Assert.Equal(written, File.ReadAllBytes(reopened.SetAsidePath!));
    }

    /// <summary>
    /// A file of zero length counts as a store without entries under either name, and the store
    /// must be able to write afterwards.
    /// </summary>
    [Theory]
    [InlineData(AppPlayerPrefsStore.SecureFileName)]
    [InlineData(AppPlayerPrefsStore.PlainFileName)]
    public void An_empty_settings_file_loads_empty(string name)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(dir.File(name), "");

        var store = Open();
        Assert.False(store.HasKey("user-id"));
        store.SetString("user-id", "u");
        store.Flush();
        Assert.Equal("u", Open().GetString("user-id"));
    }

    [Fact]
    public void A_flush_that_cannot_write_keeps_the_change_for_the_next_try()
    {
        string blocked = dir.File("blocked");
        // An ordinary file takes the path of the store's folder, so the folder cannot be created
        // and the write must fail on any system.
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new AppPlayerPrefsStore(blocked, Key);
        store.SetString("k", "v");

        // Does not throw. The value stays readable in memory and the flag stays set, so a caller
        // can simply flush again later.
        store.Flush();

        Assert.True(store.HashTableChanged);
        Assert.Equal("v", store.GetString("k"));
    }
}
