using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>The game's logo above the board: the build's own picture, a little lower on tablets.</summary>
public class GameBrand : Component
{
    public Sprite? ludoBrand;
    public Sprite? kavariBrand;
    public Sprite? parchisiBrand;
    public Image? image;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        var type = (GameType)DeviceManager.GetGameType();
        if (image != null)
        {
            if (type == GameType.Ludo && ludoBrand != null)
                image.sprite = ludoBrand;
            else if (type == GameType.Kavari && kavariBrand != null)
                image.sprite = kavariBrand;
        }
        _ = MainThreadDispatcher.Instance;
        float y = ScaleAdjuster.IsTablet() ? 200 : 300;
        transform.localPosition = new System.Numerics.Vector3(transform.localPosition.X, y, 0);
    }

    /// <summary>The logo drawn in code: the game's name in gold on a violet ribbon.</summary>
    public static Sprite Logo(string name) => Sprite.FromPainter("brand_" + name, 256, 64, c =>
    {
        c.FillRoundedRect(new Rect(0, 0, c.width, c.height), 16, Palette.Violet);
        c.FillRoundedRect(new Rect(4, 4, c.width - 8, c.height - 8), 12, Palette.Darker(Palette.Violet));
        c.Text(name, new Rect(0, 0, c.width, c.height), 40, Palette.Gold, bold: true);
    });
}
