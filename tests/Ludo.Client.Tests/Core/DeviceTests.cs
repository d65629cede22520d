/*
 * Checks the device id and the encrypted settings store that keeps it. A fake platform identity
 * reads its id from the test instance, so a test can change the reported id midway. Persistence is
 * checked by flushing, configuring the same folder again and reading the values back.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters here because the
/// environment variable changed below belongs to the whole process.
/// </summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class DeviceTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly HeadlessHost host = new();
    string platformId = "a1b2c3d4e5f6";

    /// <summary>
    /// Reads the owner's field on each access, so assigning platformId takes effect without
    /// registering the service again.
    /// </summary>
    sealed class Platform(DeviceTests owner) : IDeviceIdentity
    {
        public string DeviceId => owner.platformId;
    }

    public DeviceTests()
    {
        host.Engine.Services.Register<IDeviceIdentity>(new Platform(this));
        AppPlayerPrefs.Configure(dir.Path);
    }

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Four characters are enough ("abcd" is used whole), three are not. "ü123456" is long enough
    /// but falls back because of its non-ASCII first character. The cipher key stays 8 long in
    /// every row.
    /// </summary>
    [Theory]
    [InlineData("a1b2c3d4e5f6", "a1b2")]
    [InlineData("abcd", "abcd")]
    [InlineData("abc", Device.FallbackPrefix)]
    [InlineData("", Device.FallbackPrefix)]
    [InlineData("ü123456", Device.FallbackPrefix)]
    public void The_prefix_is_the_first_four_characters_or_the_fixed_fallback(string id, string prefix)
    {
        platformId = id;
        Assert.Equal(prefix, Device.GetDeviceIdPrefix());
        Assert.Equal(8, AppPlayerPrefs.BuildCipherKey().Length);
    }

    [Fact]
    public void The_device_id_is_stored_once_and_kept_when_the_platform_later_reports_another()
    {
        Assert.Equal("a1b2c3d4e5f6", DeviceManager.GetDeviceId());
        Assert.Equal("a1b2c3d4e5f6", AppPlayerPrefs.GetString(Prefs.DeviceId));

        platformId = "ffffffffffff"; // the settings key comes from the install's secret, not from this id
        Assert.Equal("a1b2c3d4e5f6", DeviceManager.GetDeviceId());

        // The id must be on disk before the second host opens the same folder. As the platform now
        // reports only f's, the old id can come back only from the stored settings.
        AppPlayerPrefs.Flush();
        using var next = new HeadlessHost(); // a new run of the program
        next.Engine.Services.Register<IDeviceIdentity>(new Platform(this));
        AppPlayerPrefs.Configure(dir.Path);
        DeviceManager.Instance!.Reload(); // sign-out
        Assert.Equal("a1b2c3d4e5f6", DeviceManager.GetDeviceId());
    }

    [Fact]
    public void Without_a_platform_id_a_random_one_is_stored_and_kept()
    {
        platformId = "";
        string id = DeviceManager.GetDeviceId();

        Assert.Equal(32, id.Length);
        // A second random draw would differ, so equality shows the first id was stored.
        Assert.Equal(id, DeviceManager.GetDeviceId());
    }

    [Fact]
    public void The_settings_store_writes_its_encrypted_file_in_the_configured_folder()
    {
        AppPlayerPrefs.SetString(Prefs.FbToken, "token-value");
        AppPlayerPrefs.SetBool(Prefs.Sound, false);
        AppPlayerPrefs.Flush();

        Assert.True(File.Exists(dir.File(AppPlayerPrefsStore.SecureFileName)));
        // Configuring the same folder again makes the values below survive a round trip through
        // the file.
        AppPlayerPrefs.Configure(dir.Path);
        Assert.Equal("token-value", AppPlayerPrefs.GetString(Prefs.FbToken));
        Assert.False(AppPlayerPrefs.GetBool(Prefs.Sound, Prefs.SoundDefault));
        // Vibration was never written, so this read returns its default, unlike Sound, whose
        // stored false wins.
        Assert.True(AppPlayerPrefs.GetBool(Prefs.Vibration, Prefs.VibrationDefault));
        Assert.True(AppPlayerPrefs.WasReadPlayerPrefsFileEncrypted());
    }

    /// <summary>
    /// A configured piece counts only if it is four ASCII characters: "toolong" has seven, and the
    /// last row has four but one is outside ASCII, so both give the default, as does an unset
    /// variable.
    /// </summary>
    [Theory]
    [InlineData(null, AppPlayerPrefs.DefaultKeyPiece)]
    [InlineData("Zz9y", "Zz9y")]
    [InlineData("toolong", AppPlayerPrefs.DefaultKeyPiece)]
    [InlineData("ab\u00e9c", AppPlayerPrefs.DefaultKeyPiece)]
    public void The_fixed_key_piece_comes_from_the_environment_with_a_built_in_default(string? configured, string used)
    {
        // The earlier value is put back in the finally block, so a failed assertion cannot leak
        // the changed key piece into other tests.
        string? before = Environment.GetEnvironmentVariable(AppPlayerPrefs.KeyPieceVariable);
        try
        {
            Environment.SetEnvironmentVariable(AppPlayerPrefs.KeyPieceVariable, configured);
            AppPlayerPrefs.Configure(dir.Path);
            AppPlayerPrefs.SetString(Prefs.UserId, "u-1");
            AppPlayerPrefs.Flush();

            string file = File.ReadAllText(dir.File(AppPlayerPrefsStore.SecureFileName));
            Assert.True(SettingsSecret.TryRead(dir.File(SettingsSecret.FileName), out var secret, out _));
            // Rebuilds the key from the install's secret and the expected piece, independently of
            // the store. Opening the file with it and finding the exact text shows which piece the
            // store used.
            byte[] key = SettingsSecret.SealKey(secret, System.Text.Encoding.ASCII.GetBytes(used));
            Assert.True(SettingsCipher.TryOpen(file, key, out var plain));
            Assert.Equal("user-id : u-1 : System.String", plain);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AppPlayerPrefs.KeyPieceVariable, before);
        }
    }
}
