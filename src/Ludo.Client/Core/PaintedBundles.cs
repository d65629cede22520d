using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Dice;
using Ludo.Platform.Media;

namespace Ludo.Client.Core;

/// <summary>
/// The art of the downloadable bundles as this client paints it: which bundles there are and which
/// pictures each holds, for the ids the configuration sets of the running game know (the copies
/// shipped with the application until the server sends its own). A picture of an id no set knows is
/// not in its bundle, as with a bundle server that has no art for it.
/// </summary>
public sealed class PaintedBundles
{
    readonly Func<ConfigManager?> config;

    /// <summary>The running game's configuration, else none (only the fixed bundles, empty).</summary>
    public PaintedBundles() : this(static () => ClientRoot.Get<ConfigManager>()) { }

    public PaintedBundles(Func<ConfigManager?> config) => this.config = config;

    /// <summary>The name of the object the vault bundle holds.</summary>
    public const string VaultObject = "vault_animation";

    /// <summary>Every bundle name painted now: the common ones, each collection dice's and each gift's.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            var names = new List<string> { AssetManager.diceFaces, AssetManager.chests, AssetManager.clubBadges, AssetManager.vaultAnim, AssetManager.gemIslands };
            names.AddRange(DiceIds().Select(id => AssetManager.dicePrefix + id));
            names.AddRange(Gifts().Select(g => g.file!).Distinct(StringComparer.Ordinal));
            return names;
        }
    }

    /// <summary>The pictures of bundle <paramref name="name"/>, or null when no painted bundle has that name.</summary>
    public IReadOnlyCollection<string>? Contents(string name)
    {
        switch (name)
        {
            case AssetManager.diceFaces:
                return [.. DiceIds().Select(id => DicePictures.Poster(id)!)];
            case AssetManager.chests:
                return [.. ChestCosts().SelectMany(cost => new[] { "chest_open_" + cost + ".png", "chest_close_" + cost + ".png" })];
            case AssetManager.clubBadges:
                return [.. BadgePictures()];
            case AssetManager.vaultAnim:
                return [VaultObject];
            case AssetManager.gemIslands:
                return [.. (config()?.GetGemIslandConfig()?.islands?.Keys ?? Enumerable.Empty<string>()).Where(SafePath.IsSafeName).Select(island => island + ".png")];
        }
        if (name.StartsWith(AssetManager.dicePrefix, StringComparison.Ordinal) && DiceIds().Contains(name[AssetManager.dicePrefix.Length..]))
            return DiceFaces(name[AssetManager.dicePrefix.Length..]);
        var gifts = Gifts().Where(g => g.file == name).ToList();
        if (gifts.Count == 0)
            return null;
        return [.. gifts.SelectMany(g => new[] { g.SpritePath(), SafePath.IsSafeName(g.name) ? GiftCatalogue.SpriteFolder + g.file + "/" + g.name + ".png" : null }).OfType<string>().Distinct(StringComparer.Ordinal)];
    }

    /// <summary>The painted bundle <paramref name="name"/>, or null when there is none of that name.</summary>
    public AssetBundle? Open(string name) => Contents(name) is { } paths ? AssetBundle.Painted(name, paths) : null;

    /// <summary>A dice's six faces, its plain face and its six rolling frames.</summary>
    static string[] DiceFaces(string id)
    {
        var folder = DicePictures.DICE_ITEMS_PATH + "dice" + id + "/dice" + id + "_";
        return [.. Enumerable.Range(0, 7).Select(face => DicePictures.Face(id, face)!),
            .. Enumerable.Range(1, 6).Select(face => folder + "roll" + face.ToString(CultureInfo.InvariantCulture) + ".png")];
    }

    IEnumerable<string> DiceIds()
    {
        var dice = config()?.GetDiceCollectionConfig();
        return (dice?.basicDices?.Keys ?? Enumerable.Empty<string>()).Concat(dice?.craftDices?.Keys ?? Enumerable.Empty<string>()).Where(DicePictures.IsPlainId).Distinct(StringComparer.Ordinal);
    }

    IEnumerable<string> ChestCosts() =>
        (config()?.GetTournamentConfig()?.rewards?.Keys ?? Enumerable.Empty<long>()).Select(cost => cost.ToString(CultureInfo.InvariantCulture));

    IEnumerable<string> BadgePictures()
    {
        var badges = config()?.GetClubBadgeConfig();
        var layers = (badges?.flagBadges ?? []).Concat(badges?.iconBadges ?? []).Where(b => b is not null)
            .SelectMany(b => new[] { b.flagName, b.iconName });
        return new[] { Clubs.SetBadge.BaseName, Clubs.SetBadge.BorderName }.Concat(layers)
            .Select(ClubBadges.PicturePath).OfType<string>().Distinct(StringComparer.Ordinal);
    }

    IEnumerable<Wire.User.Gift> Gifts() =>
        (config()?.GetGiftConfig()?.gifts?.Values ?? Enumerable.Empty<Wire.User.Gift>()).Where(g => g is not null && SafePath.IsSafeName(g.file));
}
