/*
 * Checks how seven screens and the watcher row of a match show a player's picture, against a test
 * server that answers with a 64 by 64 PNG. Show builds one screen's row, fills it through that
 * screen's own data and returns the FbAvatar inside. Both tests then read two slots of its Image:
 * sprite holds the default picture, and overrideSprite the stock or downloaded one. A download
 * arrives while the host is pumped, so the checks made before pumping see the default.
 */
using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Dice;
using Ludo.Client.Events;
using Ludo.Client.InMatch;
using Ludo.Client.Lobby;
using Ludo.Client.Social;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Social;

/// <summary>
/// Every screen that shows another player draws the picture with <see cref="FbAvatar"/>: the
/// player's initials while nothing is loaded, a stock avatar at once, and a social picture once
/// downloaded from the picture host.
/// </summary>
public sealed class PlayerPictureScreensTests : IDisposable
{
    readonly SocialStage _stage = new();
    readonly PictureServer _server = new();
    readonly AvatarPictures _pictures;

    public PlayerPictureScreensTests()
    {
        _pictures = _stage.Host.Engine.Services.Require<AvatarPictures>();
        // The service belongs to the engine that the rows run in, so its host has to point to the
        // test server before the first row asks for a picture.
        _pictures.Host = AvatarPictures.HostFrom(_server.Url);
        _server.Answer = _ => (200, Pictures.Png(64, 64));
    }

    public void Dispose()
    {
        _server.Dispose();
        _stage.Dispose();
    }

    static T Row<T>(SceneObject template) where T : Component => SceneObject.Spawn(template).GetComponent<T>()!;

    /// <summary>Builds a screen's row from its template and shows a player on it; the picture view it used.</summary>
    FbAvatar Show(string screen, string avatarId, string name)
    {
        switch (screen)
        {
            case "club member":
                var member = Row<ClubMemberScrollItem>(ClubModalsTemplate.MemberRow());
                member.SetInfo(new ClubMemberScrollData { avatarID = avatarId, name = name, userID = "u2", gameCode = "LD000002" });
                return member.avatar!;
            case "league row":
                var league = Row<LeagueScrollItem>(LeagueScrollItem.Build("row"));
                league.SetInfo(new LeagueScrollData { avatarId = avatarId, name = name, userId = "u2", rank = 2 });
                return league.fbAvatar!;
            case "event ranking":
                var ranked = Row<LbEventMemberScrollItem>(LbEventMemberScrollItem.Build());
                ranked.SetInfo(new LbEventMemberData { avatarId = avatarId, memberName = name, userId = "u2", rank = 2, score = 40 });
                return ranked.dp!;
            case "event box":
                // SetInfo takes no player here. The box draws the user, so the id and name are put
                // on the user before the call.
                var box = Row<LbEventMemberBox>(LbEventMemberBoxTemplate.Build());
                (_stage.User.avatarId, _stage.User.name, _stage.User.lbEventId) = (avatarId, name, "");
                box.SetInfo("e1", 500, WinType.Win, [1, 2, 3], [5, 10, 20]);
                return box.dp!;
            case "magic roll sender":
                // A waiting roll names its sender by id only. The friend with that id is loaded
                // first, so the layer can find the name for the initials.
                if (avatarId.Length > 0)
                    _stage.Feature.Friends.HandleFacebookDelegate(new GraphResult(null, $$"""{"data":[{"id":"{{avatarId}}","first_name":"{{name}}"}]}"""));
                // The screen opens with a roll from that friend waiting.
                _stage.User.magicRolls = [avatarId + ":roll1"];
                var roll = Row<MagicRollLayer>(MagicRollLayerTemplate.Build(new TableManager()));
                roll.gameObject.SetActive(true);
                roll.Initialize();
                return roll.senderAvatar!;
            case "dice received":
                var dice = Row<DiceReceiveScrollItem>(DiceReceiveScrollItem.Build());
                dice.SetInfo(new DiceReceiveScrollData { avatarId = avatarId, name = name, fbid = avatarId, diceId = "101", faceId = 2 });
                return dice.fbAvatar!;
            case "donation received":
                var donation = Row<DonationReceiveScrollItem>(DonationReceiveScrollItem.Build());
                donation.SetInfo(new DonationReceiveScrollData { avatarID = avatarId, name = name, userID = "u2", type = 6, coins = 5 });
                return donation.avatar!;
            default:
                throw new ArgumentException(screen);
        }
    }

    /// <summary>
    /// Each name needs a case in Show, which throws an ArgumentException for one it does not know,
    /// so a new screen is added in both places.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "club member", "league row", "event ranking", "event box", "magic roll sender", "dice received", "donation received",
    };

    static Image ImageOf(FbAvatar avatar) => avatar.GetComponent<Image>()!;

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_shows_the_initials_then_the_downloaded_picture_and_a_stock_avatar_at_once(string screen)
    {
        var avatar = Show(screen, "10001", "Ann Lee");
        Assert.Equal("10001", avatar.GetAvatarId());
        // The host has not been pumped since the row was filled, so the empty overrideSprite shows
        // the state before the download arrives.
        Assert.Null(ImageOf(avatar).overrideSprite);
        Assert.Equal(FbAvatar.DefaultPicture("Ann Lee"), ImageOf(avatar).sprite);

        // All three conditions are needed: a finished download does not yet mean that the image
        // has its picture. The message gives the requests made, which tells a row that did not ask
        // from one whose answer was not shown.
        Assert.True(_stage.Host.PumpUntil(() => _pictures.InFlight.Count == 0 && _pictures.Pending.IsCompleted && ImageOf(avatar).overrideSprite is not null),
            $"started {_pictures.Started}, asked {string.Join(",", _server.Paths)}, host {_pictures.Host}, active {avatar.gameObject.activeInHierarchy}");
        Assert.Equal((64, 64), (ImageOf(avatar).overrideSprite!.width, ImageOf(avatar).overrideSprite!.height));
        // Comparing the whole list shows that the picture cost one request, with the avatar id in
        // its path.
        Assert.Equal(["/10001/picture?type=large"], _server.Paths);

        // No pumping follows, so the stock avatar must already be in place when Show returns.
        var stock = Show(screen, "avatar_echo", "Bo");
        Assert.Equal("avatar_echo", ImageOf(stock).overrideSprite?.name);
    }

    [Fact]
    public void A_watcher_shows_the_default_picture_then_the_downloaded_one_and_an_empty_id_the_default_again()
    {
        var row = InMatchLayout.WatcherRow("row", Place.Centre(400, 60), 3, 50, out var hud);
        // The row is spawned under a canvas and stepped once, so it is part of a running scene
        // before Init gives it a spectator.
        SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), row });
        _stage.Host.Step();
        hud.Init([new Spectator { userId = "u2", avatarId = "10001" }]);
        var place = hud.spectatorContainer[0];
        var avatar = place.FindChild("circle/dp_holder")!.GetComponent<FbAvatar>()!;
        // The watcher's default is a fixed picture held by the HUD, unlike the other screens,
        // which draw initials from the name.
        Assert.Equal(hud.defaultPic, ImageOf(avatar).sprite);

        Assert.True(_stage.Host.PumpUntil(() => _pictures.Pending.IsCompleted && ImageOf(avatar).overrideSprite is not null));
        Assert.Equal(["/10001/picture?type=large"], _server.Paths);

        // The place still shows the downloaded picture. An empty id has to clear overrideSprite,
        // or the former watcher's picture would stay in front of the default.
        hud.SetProfile(place, "");
        Assert.Null(ImageOf(avatar).overrideSprite);
        Assert.Equal(hud.defaultPic, ImageOf(avatar).sprite);
    }
}
