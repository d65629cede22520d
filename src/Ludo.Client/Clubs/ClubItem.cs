using Ludo.Client.Account;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Lobby;
using Ludo.Platform;

namespace Ludo.Client.Clubs;

/// <summary>
/// The lobby's club tab: the club chat page while the player is in a club, else the page for a
/// player without one. It switches when the club changes ("send-clubupdate").
/// </summary>
public class ClubItem : TableItem
{
    public const string Name = "club";
    public const string Activity = "Canvas/ui_layer/tabular_layer/club/body/" + ClubActivityTemplate.Name + "/";

    public SceneObject? activityContainer, joinConatiner;

    protected override void OnEnable()
    {
        this.Service<EventManager>()?.StartListening(EventNames.SendClubupdate, UpdateUserClub);
        UpdateUserClub(null);
    }

    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(EventNames.SendClubupdate, UpdateUserClub);

    void UpdateUserClub(EventData? _)
    {
        bool member = this.Service<UserManager>()?.GetUser()?.clubData is { clubCode.Length: > 0 };
        joinConatiner?.SetActive(!member);
        activityContainer?.SetActive(member);
    }

    /// <summary>The tab between the head-up bar's place and the bottom menu.</summary>
    public static SceneObject Build()
    {
        var activity = ClubActivityTemplate.Build();
        var join = EmptyState.Message("join", Place.Stretch, "glyph_clubs", "NO_CLUB_YET");
        var body = new SceneObject("body", Place.Fill(bottom: 130)) { activity, join };
        var root = new SceneObject(Name, Place.Stretch) { body }.With<ClubItem>(c =>
        {
            c.container = body;
            c.activityContainer = activity;
            c.joinConatiner = join;
        });
        root.SetActive(false);
        return root;
    }
}
