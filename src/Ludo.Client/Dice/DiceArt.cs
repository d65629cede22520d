using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The pictures of the collection dice on the dice screens. A view shows the default dice's poster
/// and faces until the bundles bring the dice's own: its poster from "dice_faces", its faces from
/// "dice" + id. A picture the bundle does not hold leaves the default in place.
/// </summary>
public static class DiceArt
{
    /// <summary>The default dice's poster, shown until a dice's own arrives.</summary>
    public static Sprite DefaultPoster => SpriteLibrary.Get("dice0_face");

    /// <summary>The default dice's face 1 to 6, or with 0 its plain face.</summary>
    public static Sprite DefaultFace(int face) => SpriteLibrary.Get("dice0_" + Math.Clamp(face, 0, 6));

    /// <summary>Gives every basic and craft dice of the set the colour its name says (see <see cref="DiceSkin.Name"/>).</summary>
    public static void TakeNames(DiceCollectionConfig config)
    {
        foreach (var dice in new[] { config.basicDices, config.craftDices })
            foreach (var (id, info) in dice ?? [])
                if (DicePictures.IsPlainId(id)) DiceSkin.Name(id, info?.diceName);
    }

    /// <summary>
    /// The poster from the "dice_faces" bundle, handed to <paramref name="apply"/> when the bundle
    /// arrives and holds it while <paramref name="owner"/> still lives; a request answered without a
    /// bundle calls <paramref name="noBundle"/>; otherwise nothing happens.
    /// </summary>
    public static void RequestPoster(Component owner, string? diceId, Action<Sprite> apply, Action? noBundle = null)
    {
        if (DicePictures.Poster(diceId) is not { } path || owner.Service<AssetManager>() is not { } assets) return;
        assets.GetDiceFaces(bundle =>
        {
            if (owner.IsDestroyed) return;
            if (bundle is null) noBundle?.Invoke();
            else if (SpriteLibrary.FromBundle(bundle, path) is { } sprite) apply(sprite);
        });
    }

    /// <summary>
    /// The faces 1 to 6 and the plain face 0 from the dice's own bundle, each handed to
    /// <paramref name="apply"/> with its number when the bundle holds it.
    /// </summary>
    public static void RequestFaces(Component owner, string? diceId, Action<int, Sprite> apply)
    {
        if (DicePictures.FacesBundle(diceId) is null || owner.Service<AssetManager>() is not { } assets) return;
        assets.GetDice(diceId!, bundle =>
        {
            if (owner.IsDestroyed || bundle is null) return;
            for (int face = 0; face <= 6; face++)
                if (SpriteLibrary.FromBundle(bundle, DicePictures.Face(diceId, face)!) is { } sprite)
                    apply(face, sprite);
        });
    }

    /// <summary>A button made by <see cref="ModalLook.Button(string, Place, Color, string)"/> in its own colour (ready) or grey (not ready); it stays pressable.</summary>
    public static void ShowReady(SceneObject? button, Color color, bool ready)
    {
        if (button != null) ModalLook.ShowButtonState(button, color, ready);
    }
}
