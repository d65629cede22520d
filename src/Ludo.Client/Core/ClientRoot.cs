using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Clubs;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Dice;
using Ludo.Client.Economy;
using Ludo.Client.Events;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>
/// The composition root: builds the client's services and registers them in the engine's services
/// (<see cref="Engine.Services"/>), once per running game. The app's boot calls <see cref="Compose"/>
/// before the first scene, then <see cref="Start"/>; a host that did not (a test's own) gets the
/// services on first use. A service registered before composing stays, and one registered after
/// replaces the root's, so a test registers its fakes there. The signed-in user's state serves the
/// modals, the invitations, the toasts and the match screens' progress; the services of features
/// still to come (what the user state hands on, friends, clubs, gifts, events) are safe stand-ins
/// that their feature replaces here.
/// </summary>
public static class ClientRoot
{
    sealed class Composed
    {
    }

    /// <summary>Registers every client service the engine's map does not serve yet; does nothing the second time.</summary>
    public static ServiceMap Compose(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var services = engine.Services;
        if (services.Contains<Composed>())
            return services;
        services.Register(new Composed());

        // The device, the settings store and the clock.
        services.TryRegister<IDeviceIdentity>(_ => Device.MachineIdentity.Instance);
        services.TryRegister(_ => AppPlayerPrefs.Open(PersistentData.Folder));
        services.TryRegister<TimeProvider>(_ => TimeProvider.System);
        services.TryRegister<ILocaleServices>(_ => new AppLocaleServices());

        // The router link and the signed-in user.
        services.TryRegister(_ => RouterSettings.FromEnvironment());
        services.TryRegister(s => new RouterLink(s));
        services.TryRegister<ISignedInUser>(_ => SignedInUser.Instance);
        services.TryRegister<IUserProgress>(s => new UserProgress(s.Require<ISignedInUser>(), () => ConfigManager.Instance));

        // The screens' neighbours: the modals, the loading scene, invitations, the board.
        services.TryRegister(_ => StandardModals.Register(new ModalCatalog()));
        services.TryRegister<IMatchController>(_ => RunningMatch.Instance);
        services.TryRegister(s =>
        {
            var signedIn = s.Require<ISignedInUser>();
            return new ModalServices(s.Require<IMatchController>())
            {
                user = () => signedIn.User,
                sendNameChange = name => s.Require<EconomyRequests>().ChangeName(name),
                sendReferralCode = code => s.Get<SocialRequests>()?.SendReferralCode(code) ?? false,
            };
        });
        services.TryRegister(s => new LoadingSceneServices(s.Require<IMatchController>()));
        services.TryRegister(s =>
        {
            var signedIn = s.Require<ISignedInUser>();
            return new InviteServices(s.Require<IMatchController>())
            {
                user = () => signedIn.User,
                sendClubJoinRequest = code => s.Get<ClubRequests>()?.SendJoin(code),
                clubMemberCount = () => s.Get<ClubManager>()?.MemberCount ?? 0,
            };
        });
        services.TryRegister(_ => new MatchServices());
        services.TryRegister(_ => new MatchModules());
        services.TryRegister(_ => new BoardServices());
        services.TryRegister<IEmojiArt>(_ => DrawnEmojis.Instance);

        // The dice collection: its requests, and its replies, which listen from now on.
        services.TryRegister(s => new DiceRequests(s));
        DiceReplies.Attach(services);

        // The economy's requests, and its replies, which listen from the first frame.
        services.TryRegister(s => new EconomyRequests(s));
        if (!services.Contains<EconomyReplies>()) services.Register(new EconomyReplies(services));

        // Friends, profiles, invitations, clubs and chat: their state, requests and reply handlers.
        services.TryRegister(s => new SocialFeature(s));
        services.TryRegister(s => s.Require<SocialFeature>().Clubs);
        services.TryRegister(s => s.Require<SocialFeature>().Chat);
        services.TryRegister(s => s.Require<SocialFeature>().Friends);
        services.TryRegister(s => s.Require<SocialFeature>().Profiles);
        services.TryRegister(s => s.Require<SocialFeature>().ClubRequests);
        services.TryRegister(s => s.Require<SocialFeature>().Requests);
        services.TryRegister(s => new AvatarPictures(s));
        services.TryRegister<ISocialState>(s => s.Require<FriendsManager>());
        services.TryRegister<IClubState>(s => s.Require<ClubManager>());
        services.TryRegister<IClubDonations>(s => s.Require<ClubManager>());

        // What the user state hands on goes to the competitions' managers and to the social features.
        services.TryRegister<IUserStateHooks>(s => new UserStateHookSet(new CompetitionHooks(s), s.Require<SocialFeature>().Hooks));
        services.TryRegister<ICompetitionState>(s => new CompetitionState(s));

        // Features still to come.
        services.TryRegister<IGiftCatalog>(_ => InMatch.ConfigGiftCatalog.FromConfiguration());
        services.TryRegister<IEventClock>(_ => NoEventClock.Instance);
        return services;
    }

    /// <summary>
    /// Builds the managers the whole run keeps, so they exist before the first scene: the modal
    /// manager, the toast manager, the waiting pop-ups, the match controller, and the configuration and user managers,
    /// which take their replies from the first router acknowledgement on. Elsewhere they are made on
    /// first use.
    /// </summary>
    public static void Start(Engine engine)
    {
        Compose(engine);
        _ = ModalManager.Instance;
        _ = ToastManager.Instance;
        _ = WaitlistManager.Instance;
        _ = GameManager.Instance;
        _ = ConfigManager.Instance;
        _ = UserManager.Instance;
        _ = EventManager.Instance;
        _ = QuestManager.Instance;
        _ = LeagueManager.Instance;
        _ = CompetitionReplies.Instance;
        engine.Services.Get<SocialFeature>()?.Listen();
    }

    /// <summary>The running game's services, composed; null when no engine runs.</summary>
    public static ServiceMap? Current => Engine.Current is { } engine ? Compose(engine) : null;

    /// <summary>The running game's service of type <typeparamref name="T"/>; null when no engine runs or none serves it.</summary>
    public static T? Get<T>() where T : class => Current?.Get<T>();

    /// <summary>The service a component uses: provided by its own tree, else the running game's.</summary>
    public static T? Service<T>(this Component component) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Resolve<T>() is { } found)
            return found;
        if (Engine.Current is not { } engine || engine.Services.Contains<Composed>())
            return null;
        Compose(engine);
        return component.Resolve<T>();
    }
}
