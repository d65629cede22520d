using System.Security.Cryptography;
using System.Text;
using Ludo.Client.Core;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Social;

/// <summary>
/// The picture of a player on a picture view: the cached picture of the avatar id when there is one,
/// else the view's own (default) picture while the picture is downloaded and cached. Stock avatars
/// ("avatar_…") are painted at once. Put it beside the <see cref="Image"/> that shows the player, or
/// build a view with <see cref="Build"/>.
/// </summary>
public class FbAvatar : Component
{
    /// <summary>The cache folder under the data folder.</summary>
    public const string Path = "/download/pics/";

    /// <summary>The view's image; found on the view's own object when first needed.</summary>
    public Image? image;

    /// <summary>The picture of the current id once loaded, shown over the default picture.</summary>
    public Sprite? overideSprite;

    string _avatarId = "";
    SceneObject? _ownObject;

    /// <summary>A round picture view at <paramref name="place"/> with its default picture: the initials of <paramref name="name"/>.</summary>
    public static SceneObject Build(string objectName, Place place, string? name = null)
    {
        float size = Math.Min(place.sizeDelta.X, place.sizeDelta.Y);
        var picture = new Image(DefaultPicture(name)) { preserveAspect = true, cornerRadius = size / 2, raycastTarget = false };
        return new SceneObject(objectName, place) { picture, new FbAvatar { image = picture } };
    }

    /// <summary>The painted picture with up to two initials of a name ("?" without one).</summary>
    public static Sprite DefaultPicture(string? name)
    {
        var letters = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w[0]).Where(char.IsAsciiLetterOrDigit).Take(2).ToArray();
        return SpriteLibrary.Get("avatar_" + (letters.Length == 0 ? "0" : new string(letters)));
    }

    /// <summary>Makes the initials of <paramref name="name"/> the default picture (shown while no picture is loaded).</summary>
    public void SetDefaultName(string? name)
    {
        if (FindImage() is { } view) view.sprite = DefaultPicture(name);
    }

    /// <summary>
    /// Shows the picture of an id: from the cache at once, else the default while it is downloaded.
    /// An empty id shows the default and keeps the id given before.
    /// </summary>
    public void SetAvatarId(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            SetDefaultAvatar();
            return;
        }
        _avatarId = id;
        if (AvatarPictures.IsStock(id))
        {
            Show(SpriteLibrary.Get(id));
            return;
        }
        var pictures = this.Service<AvatarPictures>();
        if (pictures?.LoadCached(id) is { } cached)
        {
            Show(cached);
            return;
        }
        SetDefaultAvatar();
        if (pictures is null || !gameObject.activeInHierarchy) return;
        _ownObject = gameObject;
        var view = _ownObject;
        pictures.TryStart(id, picture => DownloadDone(view, id, picture));
    }

    /// <summary>A player's picture: the initials of <paramref name="name"/> by default, the picture of <paramref name="id"/> over them.</summary>
    public void SetPlayer(string? id, string? name)
    {
        SetDefaultName(name);
        SetAvatarId(id);
    }

    /// <summary>The last non-empty id given.</summary>
    public string GetAvatarId() => _avatarId;

    /// <summary>Shows the default picture.</summary>
    public void SetDefaultAvatar()
    {
        overideSprite = null;
        if (FindImage() is { } view) view.overrideSprite = null;
    }

    /// <summary>The cache name of an id: its UTF-8 bytes' MD5, two lower-case hexadecimal digits a byte.</summary>
    public static string GetMd5Hash(MD5 md5, string text)
    {
        ArgumentNullException.ThrowIfNull(md5);
        return Convert.ToHexStringLower(md5.ComputeHash(Encoding.UTF8.GetBytes(text ?? "")));
    }

    /// <summary>
    /// A download has ended: its picture shows when the view still shows that id and is active; a view
    /// that has moved on to another id, or is gone or hidden, keeps what it shows (the file is cached).
    /// </summary>
    void DownloadDone(SceneObject view, string id, Sprite? picture)
    {
        if (picture is null || IsDestroyed || view.IsDestroyed || !view.activeInHierarchy || _avatarId != id) return;
        Show(picture);
    }

    void Show(Sprite picture)
    {
        overideSprite = picture;
        if (FindImage() is { } view) view.overrideSprite = picture;
    }

    Image? FindImage() => image ??= IsDestroyed ? null : GetComponent<Image>();
}
