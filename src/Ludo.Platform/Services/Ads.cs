namespace Ludo.Platform.Services;

public sealed record AdReward(string Type, double Amount);

/// <summary>A rewarded advertisement SDK; every event is raised on the main thread.</summary>
public interface IRewardedAds
{
    void Initialize(string appId);
    void Load(string unitId);
    bool IsLoaded { get; }

    /// <summary>Shows the loaded ad: Opening, then (if watched) Rewarded, then Closed.</summary>
    void Show();

    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<AdReward>? Rewarded;
    event Action? Closed;
    event Action<string>? FailedToShow;
}

/// <summary>
/// The desktop's advertisement: it loads after <see cref="LoadSeconds"/>, and showing it puts a short
/// placeholder screen over everything (an object named "RewardedAdPlaceholder" with a countdown;
/// <see cref="PlaceholderShown"/> lets the game add to it) for <see cref="ShowSeconds"/> of unscaled time, then grants the reward and closes.
/// <see cref="FailNextLoad"/> and <see cref="FailNextShow"/> fail on demand; <see cref="Skip"/> closes
/// without the reward.
/// </summary>
public sealed class DesktopRewardedAds : IRewardedAds
{
    public const string PlaceholderName = "RewardedAdPlaceholder";

    sealed class Placeholder : Component
    {
        public DesktopRewardedAds? Ads;
        public float Left;
        public Ui.Text? Countdown;

        protected override void Update()
        {
            Left -= Time.unscaledDeltaTime;
            if (Countdown != null) Countdown.text = "Reward in " + Math.Max(1, (int)MathF.Ceiling(Left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Left <= 0) Ads?.Finish(rewarded: true);
        }
    }

    /// <summary>The placeholder screen: a dark full-screen card over everything, with a heading and a countdown.</summary>
    static SceneObject BuildScreen(out Ui.Text countdown)
    {
        var count = new Ui.Text("") { fontSize = 30, color = new Color(1, 1, 1, 0.8f) };
        countdown = count;
        return new SceneObject(PlaceholderName, Place.Stretch)
        {
            new Ui.Image(new Color(0.05f, 0.04f, 0.12f, 0.96f)),
            new Ui.TouchBlocker(),
            new SceneObject("card", Place.Centre(560, 320))
            {
                new Ui.Image(Media.Palette.Violet) { cornerRadius = 16 },
                new SceneObject("title", Place.Top(520, 80, y: -50)) { new Ui.Text("Advertisement") { fontSize = 44, bold = true } },
                new SceneObject("countdown", Place.Bottom(520, 60, y: 60)) { count },
            },
        }.With<Ui.Canvas>(c => c.sortingOrder = 30000);
    }

    Placeholder? _screen;
    bool _loading;

    public float LoadSeconds { get; set; } = 0.5f;
    public float ShowSeconds { get; set; } = 3f;
    public AdReward Reward { get; set; } = new("reward", 1);

    public string? FailNextLoad { get; set; }
    public string? FailNextShow { get; set; }

    public string? AppId { get; private set; }
    public string? UnitId { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsShowing => _screen != null;

    /// <summary>Lets the game put pictures and text on the placeholder screen.</summary>
    public Action<SceneObject>? PlaceholderShown { get; set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<AdReward>? Rewarded;
    public event Action? Closed;
    public event Action<string>? FailedToShow;

    public void Initialize(string appId) => AppId = appId;

    public void Load(string unitId)
    {
        UnitId = unitId;
        if (IsLoaded || _loading) return;
        if (FailNextLoad is { } error)
        {
            FailNextLoad = null;
            PlatformServices.Post(() => FailedToLoad?.Invoke(error));
            return;
        }
        _loading = true;
        void Done()
        {
            _loading = false;
            IsLoaded = true;
            Loaded?.Invoke();
        }
        if (Engine.Current is { } engine && LoadSeconds > 0)
        {
            var timer = 0f;
            IDisposable? system = null;
            system = engine.AddSystem(FramePhase.Update, () =>
            {
                timer += engine.Clock.UnscaledDeltaTime;
                if (timer < LoadSeconds) return;
                system?.Dispose();
                PlatformServices.Post(Done);
            }, "AdLoad");
        }
        else PlatformServices.Post(Done);
    }

    public void Show()
    {
        if (FailNextShow is { } error || !IsLoaded || _screen != null)
        {
            var why = FailNextShow ?? (_screen != null ? "An ad is already showing." : "No ad is loaded.");
            FailNextShow = null;
            PlatformServices.Post(() => FailedToShow?.Invoke(why));
            return;
        }
        IsLoaded = false;
        if (Engine.Current == null)
        {
            PlatformServices.Post(() =>
            {
                Opening?.Invoke();
                Rewarded?.Invoke(Reward);
                Closed?.Invoke();
            });
            return;
        }
        var screen = SceneObject.Spawn(BuildScreen(out var countdown));
        EngineObject.DontDestroyOnLoad(screen);
        _screen = screen.AddComponent(new Placeholder { Ads = this, Left = ShowSeconds, Countdown = countdown });
        try { PlaceholderShown?.Invoke(screen); }
        catch (Exception e) { Engine.Current?.Report(e); }
        PlatformServices.Post(() => Opening?.Invoke());
    }

    /// <summary>Closes the placeholder before its end: no reward.</summary>
    public void Skip() => Finish(rewarded: false);

    void Finish(bool rewarded)
    {
        if (_screen == null) return;
        var obj = _screen.gameObject;
        _screen.Ads = null;
        _screen = null;
        EngineObject.Destroy(obj);
        var reward = Reward;
        PlatformServices.Post(() =>
        {
            if (rewarded) Rewarded?.Invoke(reward);
            Closed?.Invoke();
        });
    }
}
