using Ludo.Platform;

namespace Ludo.KitGallery;

public static partial class Pages
{
    static (string Name, Func<SceneObject> Build)[] BlockPages => [];
}
