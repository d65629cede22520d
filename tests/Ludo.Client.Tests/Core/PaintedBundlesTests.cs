/*
 * Runs the real AssetManager against painted bundles on a headless host and checks which bundles
 * and pictures it hands over. The constructor points the process-wide AssetBundles.Settings at a
 * temporary folder and registers the bundle manager factory before Initialize, then steps frames
 * until the manifest is in. Get turns the callback-style asset calls into plain return values by
 * stepping further frames. Because the settings are shared by the process, Dispose puts the saved
 * ones back and the class joins the process settings collection.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.InMatch;
using Ludo.Client.Tests.Account;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core;

/// <summary>
/// The painted art behind every asset call: each call hands over its bundle, which holds the
/// pictures of the ids the configuration knows and no others.
/// </summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class PaintedBundlesTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly HeadlessHost host = new();
    readonly ConfigFixture config = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// they are replaced.
    /// </summary>
    readonly BundleSettings savedSettings = AssetBundles.Settings;
    readonly AssetManager assets;

    public PaintedBundlesTests()
    {
        host.Register("S", () => new SceneObject("root") { new Canvas() });
        host.LoadScene("S");
        AssetBundles.Settings = new BundleSettings { LocalFolder = dir.File("local"), CacheFolder = dir.File("cache") };
        // PaintedBundles receives a function rather than the configuration itself, so it can ask
        // for the manager again after a test has changed the gifts. The factory has to be
        // registered before Initialize.
        host.Engine.Services.Register(new BundleManagerFactory(() => new PlatformAssetBundleManager(new PaintedBundles(() => config.Manager))));
        assets = AssetManager.Instance!;
        assets.Initialize();
        Assert.True(AssetManagerTests.Await(host, () => assets.initialized));
    }

    public void Dispose()
    {
        // Bundles are unloaded while the temporary settings still apply, and the folder is deleted
        // last, after everything that may use it.
        AssetBundles.UnloadAll();
        AssetBundles.Settings = savedSettings;
        host.Dispose();
        config.Dispose();
        dir.Dispose();
    }

    /// <summary>The bundle one asset call hands over, or null; fails when the call never answers.</summary>
    AssetBundle? Get(string call)
    {
        AssetBundle? got = null;
        // Null is a valid answer, so a separate flag is needed to tell "no bundle" from "no reply
        // yet".
        bool answered = false;
        void Done(AssetBundle? b) => (got, answered) = (b, true);
        switch (call)
        {
            case "GetDiceFaces": assets.GetDiceFaces(Done); break;
            case "GetChest": assets.GetChest(Done); break;
            case "GetClubBadges": assets.GetClubBadges(Done); break;
            case "GetGemIslands": assets.GetGemIslands(Done); break;
            case "GetVaultAnim": assets.GetVaultAnim(Done); break;
            default:
                // Both prefixes, "GetDice:" and "GetGift:", are eight characters long, so the rest
                // is the id: "GetDice:101" gives "101" and "GetDice:" gives an empty id. Any other
                // call name would be treated as a gift, so a new kind of call needs its own case
                // above.
                if (call.StartsWith("GetDice:", StringComparison.Ordinal)) assets.GetDice(call[8..], Done);
                else assets.GetGift(call[8..], Done);
                break;
        }
        Assert.True(AssetManagerTests.Await(host, () => answered), call + " never answered");
        return got;
    }

    /// <summary>
    /// The false rows name pictures that follow the naming pattern but have an unknown id, or a
    /// face beyond the last one, such as dice101_7. The rose appears twice because a capital letter
    /// in the file name must still find it.
    /// </summary>
    public static TheoryData<string, string, bool> Pictures => new()
    {
        // asset call, picture, held by its bundle
        { "GetDiceFaces", "Assets/Sprites/NewDices/dice101_face.png", true },
        { "GetDiceFaces", "Assets/Sprites/NewDices/dice208_face.png", true },
        { "GetDiceFaces", "Assets/Sprites/NewDices/dice999_face.png", false },
        { "GetChest", "chest_close_500.png", true },
        { "GetChest", "chest_open_25000.png", true },
        { "GetChest", "chest_close_7.png", false },
        { "GetClubBadges", "Assets/Sprites/ClubBadges/flag_red.png", true },
        { "GetClubBadges", "Assets/Sprites/ClubBadges/icon_lion.png", true },
        { "GetClubBadges", "Assets/Sprites/ClubBadges/icon_unicorn.png", false },
        { "GetGemIslands", "island_palm.png", true },
        { "GetGemIslands", "island_moon.png", false },
        { "GetDice:101", "Assets/Sprites/NewDices/dice101/dice101_0.png", true },
        { "GetDice:101", "Assets/Sprites/NewDices/dice101/dice101_roll6.png", true },
        { "GetDice:101", "Assets/Sprites/NewDices/dice101/dice101_7.png", false },
        { "GetGift:gift_rose", "Assets/Sprites/Gifts/gift_rose/rose.png", true },
        { "GetGift:gift_rose", "Assets/Sprites/Gifts/gift_rose/Rose.png", true },
        { "GetGift:gift_rose", "Assets/Sprites/Gifts/gift_rose/tea.png", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_asset_call_hands_over_a_bundle_with_the_pictures_of_known_ids_only(string call, string picture, bool held)
    {
        var bundle = Get(call);
        // The bundle must arrive in the false cases too; there only the picture inside it is
        // missing.
        Assert.NotNull(bundle);
        var sprite = SpriteLibrary.FromBundle(bundle, picture);
        Assert.Equal(held, sprite is not null);
        if (sprite is not null)
            Assert.True(sprite.width > 0 && sprite.height > 0);
    }

    /// <summary>
    /// Get fails when no answer comes, so null here means that the call did reply. A path in the
    /// id, as in "../gift_rose", must not lead to the existing rose bundle.
    /// </summary>
    [Theory]
    [InlineData("GetDice:999")]
    [InlineData("GetDice:")]
    [InlineData("GetGift:gift_unicorn")]
    [InlineData("GetGift:../gift_rose")]
    public void A_bundle_no_configuration_names_arrives_as_none(string call) => Assert.Null(Get(call));

    [Fact]
    public void The_vault_bundle_is_there_to_open_the_vault()
    {
        // Only the bundle's arrival matters to the caller; it holds no picture of that name, so a
        // lookup in it must cope with null.
        Assert.NotNull(Get("GetVaultAnim"));
        Assert.Null(SpriteLibrary.FromBundle(Get("GetVaultAnim"), "vault_open.png"));
    }

    [Fact]
    public void A_gift_set_from_the_server_brings_the_bundles_of_its_own_gifts()
    {
        Assert.Null(Get("GetGift:gift_star"));
        // The new set replaces the old one instead of adding to it, so gift_star appears and
        // gift_rose goes. The bundle is found by the gift's file and the picture by its sprite,
        // not by the dictionary key "s".
        config.Manager.UpdateGiftConfig(new Ludo.Client.Wire.User.GiftConfig
        {
            version = 9,
            gifts = new() { ["s"] = new Ludo.Client.Wire.User.Gift { file = "gift_star", name = "Star", sprite = "star", cost = 1, costType = 1 } },
        });
        Assert.NotNull(SpriteLibrary.FromBundle(Get("GetGift:gift_star"), "Assets/Sprites/Gifts/gift_star/star.png"));
        Assert.Null(Get("GetGift:gift_rose"));
    }

    [Theory]
    // active dice skin → the icon shows the poster of that dice, else the default face
    [InlineData("101", "Assets/Sprites/NewDices/dice101_face.png")]
    [InlineData("999", null)]
    [InlineData("0", null)]
    [InlineData("", null)]
    [InlineData("../101", null)]
    public void The_extra_roll_icon_shows_the_active_dice_from_the_dice_faces_bundle(string activeDice, string? shown)
    {
        var icon = ExtraChance.Build(40);
        icon.SetParent(SceneObject.Find("root"), false);
        var flight = icon.GetComponent<ExtraChance>()!;
        // The default face has to be read before Show, which may replace the sprite.
        var standard = flight.diceFace!.sprite;
        flight.activeDice = activeDice;
        flight.Show(new Vector3(0, 100, 0), new Vector3(200, 0, 0), 1, 0);
        // The dice faces arrive in a later frame, so the icon needs some running time before its
        // sprite is checked.
        host.RunFor(0.3f);
        Assert.Equal(shown ?? standard!.name, flight.diceFace.sprite!.name);
    }
}
