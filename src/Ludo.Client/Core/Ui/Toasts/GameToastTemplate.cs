/*
 * Builds the object tree of the toast card and wires it to the GameToast component on the root.
 * Build nests the nodes in collection initializers, and Keep captures the parts GameToast needs as
 * the tree is put together. The callback given to With then copies those captures into the
 * component's fields. GameToast afterwards slides only the content node, so whatever should move
 * with the card has to sit below it.
 */
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Toasts;

/// <summary>The scene tree of the toast card (template "GameToast").</summary>
public static class GameToastTemplate
{
    public const string Name = "GameToast";

    /// <summary>
    /// Paths start below the root, so Online comes out as "content/avatar/online". Build repeats
    /// most node names as literals, so a rename has to be made in both places.
    /// </summary>
    public const string Content = "content";
    public const string Buttons = Content + "/buttons";
    public const string GreenButton = Buttons + "/green_btn";
    public const string RedButton = Buttons + "/red_btn";
    public const string Avatar = Content + "/avatar";
    public const string Online = Avatar + "/online";
    public const string NameLabel = Content + "/name";
    public const string Message = Content + "/message";
    public const string Bet = Content + "/bet";
    public const string Badge = Content + "/badge";

    /// <summary>Local x of the green button beside the red one.</summary>
    public const float GreenX = -93;

    /// <summary>Local x of the red button.</summary>
    public const float RedX = 93;

    /// <summary>
    /// The bet box is pinned left and spans 20 to 170, while the button holder is pinned right and
    /// spans 170 to 530. A narrower card would make them overlap.
    /// </summary>
    public const float CardWidth = 540;
    public const float CardHeight = 200;

    static readonly Color CardColor = new(0.16f, 0.10f, 0.30f, 0.96f);

    /// <summary>
    /// ToastAvatar finds its circle on its own node and its initials in a Text below it, so the
    /// avatar node must keep both.
    /// </summary>
    public static SceneObject Build() =>
        new SceneObject(Name, Place.Stretch)
        {
            new SceneObject(Content, Place.Top(CardWidth, CardHeight, y: -150, x: GameToast.HiddenX))
            {
                new Image(CardColor) { cornerRadius = 16 },
                new SceneObject("avatar", Place.Left(100, 100, x: 20, y: 25))
                {
                    new Image(Palette.Violet) { cornerRadius = 50 },
                    new ToastAvatar().Keep(out var avatar),
                    new SceneObject("initials", Place.Stretch) { new Text { fontSize = 36, bold = true, color = Color.white } },
                    new SceneObject("online", Place.BottomRight(28, 28))
                    {
                        new Image(Palette.ButtonGreen) { cornerRadius = 14 },
                    }.Keep(out var online),
                },
                new SceneObject("name", Place.TopLeft(300, 44, x: 135, y: -16))
                {
                    new Text { fontSize = 30, bold = true, color = Color.white, alignment = TextAnchor.MiddleLeft, wrap = false },
                    new AnyLangSupport().Keep(out var name),
                },
                new SceneObject("message", Place.TopLeft(310, 64, x: 135, y: -58))
                {
                    new Text { fontSize = 24, color = Color.white, alignment = TextAnchor.UpperLeft },
                    new Locale.Locale().Keep(out var message),
                },
                new SceneObject("bet", Place.BottomLeft(150, 44, x: 20, y: 16))
                {
                    new Image(Palette.Panel) { cornerRadius = 8 },
                    new SceneObject("coin", Place.Left(30, 30, x: 8))
                    {
                        new Image(Palette.Gold) { cornerRadius = 15 },
                    },
                    new SceneObject("amount", Place.Fill(left: 44, right: 8))
                    {
                        new Text { fontSize = 24, bold = true, color = Palette.Gold, alignment = TextAnchor.MiddleLeft, wrap = false }.Keep(out var amount),
                    },
                }.Keep(out var bet),
                Clubs.SetBadge.Build("badge", Place.TopRight(64, 64, x: -16, y: -16)).With<ToastBadge>().Keep(out var badgeView),
                Inactive(new SceneObject("buttons", ButtonsPlace)
                {
                    ButtonNode("red_btn", RedX, Palette.ButtonRed, out var red, out var redLabel),
                    ButtonNode("green_btn", GreenX, Palette.ButtonGreen, out var green, out var greenLabel),
                }).Keep(out var buttons),
            }.Keep(out var content),
        }.With<GameToast>(t =>
        {
            // Without this reference GameToast shows and hides the card with no slide.
            t.content = content;
            t.buttons = buttons;
            // GameToast.Awake attaches the click handlers through these two fields, so they must
            // be set by the time it runs.
            t.greenBtn = green;
            t.redBtn = red;
            t.greenBtnName = greenLabel;
            t.redBtnName = redLabel;
            // This is GameToast's own name field, which hides the inherited one, so the object's
            // name stays untouched.
            t.name = name;
            t.message = message;
            // The whole box is kept, coin included, so a toast without a stake hides it in one
            // step.
            t.betObject = bet;
            t.betAmount = amount;
            t.avatar = avatar;
            t.onlineImage = online;
            // Keep captured the scene object here, so the component is looked up on it.
            t.badgeObject = badgeView.GetComponent<ToastBadge>();
        });

    /// <summary>The button holder in the card's lower right corner, its local origin at its centre.</summary>
    static Place ButtonsPlace => new(new(1, 0), new(1, 0), new(0.5f, 0.5f), new(-10 - 180, 14 + 30), new(360, 60));

    /// <summary>
    /// At 170 wide and centred on -93 and 93, the buttons span -178 to -8 and 8 to 178, which
    /// leaves a gap of 16 and fits the 360 wide holder.
    /// </summary>
    static SceneObject ButtonNode(string name, float x, Color color, out Button button, out Locale.Locale label) =>
        new(name, Place.Centre(170, 56, x: x))
        {
            new Image(color) { cornerRadius = 12 },
            new Button().Keep(out button),
            new SceneObject("label", Place.Stretch)
            {
                new Text { fontSize = 28, bold = true, color = Color.white, wrap = false },
                new Locale.Locale().Keep(out label),
            },
        };

    /// <summary>
    /// Returns the same object so the call fits inside the initializer. The buttons start switched
    /// off because GameToast.Show turns them on once the slide ends.
    /// </summary>
    static SceneObject Inactive(SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }
}
