using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs;

/// <summary>
/// A club badge drawn in layers: a tinted base, a border, a flag and an icon. The layers' pictures
/// come from the "club_badges" bundle; until it answers (or when there is none) each layer keeps its
/// placeholder and the spinner turns.
/// </summary>
public sealed class SetBadge : Component
{
    public const string BADGE_ITEMS_PATH = ClubBadges.PictureFolder;

    /// <summary>The base layer's shape and the border drawn around it.</summary>
    public const string BaseName = "base_0", BorderName = "border_0";

    public SceneObject? spinner;
    public Image? border, flag, icon, baseColor;

    // The picture each layer waits for; an answer for an older badge is dropped.
    string? _iconPath, _flagPath;

    /// <summary>Draws the badge with that id; an id of neither list leaves the view as it was.</summary>
    public void SetBadgeIconByID(int badgeID)
    {
        _startId = null;
        if (this.Service<ConfigManager>()?.GetClubBadgeConfig().Resolve(badgeID) is { } look) Draw(look);
    }

    /// <summary>Draws the given badge.</summary>
    public void SetBadgeIcon(Badge? badge)
    {
        _startId = null;
        if (badge is not null && new ClubBadgeConfig { flagBadges = [badge] }.Resolve(badge.badgeID) is { } look) Draw(look);
    }

    void Draw(BadgeLook look)
    {
        if (look.baseColor is { } tint && baseColor != null)
        {
            baseColor.color = tint;
            baseColor.gameObject.SetActive(true);
        }
        border?.gameObject.SetActive(look.showBorder);
        _iconPath = Layer(icon, look.iconPicture);
        _flagPath = Layer(flag, look.flagPicture);
    }

    /// <summary>Shows the layer and asks the badge bundle for its picture, the spinner turning meanwhile; hides it without a picture.</summary>
    string? Layer(Image? layer, string? path)
    {
        if (layer == null) return null;
        layer.gameObject.SetActive(path is not null);
        if (path is null) return null;
        spinner?.SetActive(true);
        this.Service<AssetManager>()?.GetClubBadges(bundle => Loaded(layer, path, bundle));
        return path;
    }

    void Loaded(Image layer, string path, AssetBundle? bundle)
    {
        if (IsDestroyed || layer.IsDestroyed || bundle is null) return;
        if (path != (ReferenceEquals(layer, icon) ? _iconPath : _flagPath)) return;
        if (layer.sprite is null || SpriteLibrary.FromBundle(bundle, path) is not { } sprite) return;
        layer.sprite = sprite;
        spinner?.SetActive(false);
    }

    /// <summary>The badge view: its layers fill <paramref name="place"/>; it shows badge <paramref name="badgeId"/> once it is in a running game.</summary>
    public static SceneObject Build(string name, Place place, int badgeId = 1)
    {
        var badge = new SetBadge();
        Image Picture(string picture) => new(SpriteLibrary.Get(BADGE_ITEMS_PATH + picture)) { preserveAspect = true, raycastTarget = false };
        var root = new SceneObject(name, place)
        {
            new SceneObject("base", Place.Stretch) { Picture(BaseName).Keep(out var tinted) },
            new SceneObject("flag", Place.Stretch) { Picture("flag_global").Keep(out var flagLayer) },
            new SceneObject("icon", Place.Stretch) { Picture("icon_star").Keep(out var iconLayer) },
            new SceneObject("border", Place.Stretch) { Picture(BorderName).Keep(out var rim) },
            new SceneObject("spinner", Place.Centre(48, 48)) { LookStyle.Art("ring_spinner", Palette.Gold), new Spinner { speed = 240 } }.Keep(out var spin),
            badge,
        };
        tinted.color = Palette.ButtonGrey;
        iconLayer.gameObject.SetActive(false);
        spin.SetActive(false);
        badge.baseColor = tinted;
        badge.flag = flagLayer;
        badge.icon = iconLayer;
        badge.border = rim;
        badge.spinner = spin;
        badge._startId = badgeId;
        return root;
    }

    int? _startId;

    protected override void Start()
    {
        if (_startId is { } id) SetBadgeIconByID(id);
        _startId = null;
    }
}
