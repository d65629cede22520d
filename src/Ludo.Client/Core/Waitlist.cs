namespace Ludo.Client.Core;

/// <summary>The kinds of deferred pop-ups.</summary>
public enum WaitlistType
{
    None = 0,
    Action = 1,
    GameInvite = 2,
    Levelup = 3,
    DiceReceive = 4,
    ChestBox = 5,
    KillToken = 6,
    Token = 7,
    LbEventShowReward = 8,
    PurchaseComplete = 9,
}

/// <summary>When a deferred pop-up may run.</summary>
public struct WaitListRequirement
{
    /// <summary>The entry runs only while the active scene has this name; empty means any scene.</summary>
    public string sceneName;

    /// <summary>Milliseconds of the game clock at which waiting started; 0 means no time condition.</summary>
    public long startTime;

    /// <summary>Seconds to wait after <see cref="startTime"/>.</summary>
    public long waitInSecs;

    /// <summary>The entry runs only while no modal window is open.</summary>
    public bool checkNoModal;

    public WaitListRequirement(string sceneName, long startTime, long waitInSecs, bool checkNoModal)
    {
        this.sceneName = sceneName;
        this.startTime = startTime;
        this.waitInSecs = waitInSecs;
        this.checkNoModal = checkNoModal;
    }

    /// <summary>
    /// The time condition alone: the whole seconds of the game clock, in milliseconds, less the
    /// start, exceed the wait.
    /// </summary>
    public readonly bool IsTimeReady(double gameTimeSeconds) =>
        (long)Math.Truncate(gameTimeSeconds) * 1000 - startTime > waitInSecs * 1000;
}

/// <summary>One deferred pop-up waiting in <see cref="WaitlistManager"/>.</summary>
public class Waitlist
{
    public WaitlistType type;
    public WaitListRequirement requirement;
    public Action action;
    public bool dirty;

    /// <summary>What the entry belongs to; null for an entry of the whole run.</summary>
    public Ludo.Platform.EngineObject? owner;

    public Waitlist(Action action, WaitlistType type)
    {
        this.action = action;
        this.type = type;
        requirement = new WaitListRequirement("", 0, 0, false);
    }

    public void SetRequirment(string sceneName, long startTime, long wait, bool checkNoModal) =>
        requirement = new WaitListRequirement(sceneName ?? "", startTime, wait, checkNoModal);

    public void Apply() => action();

    public bool IsType(WaitlistType t) => type == t;

    public void SetDirty() => dirty = true;

    public bool isDirty() => dirty;

    /// <summary>Whether the entry had an owner that has since been destroyed.</summary>
    public bool IsOrphaned() => owner is not null && !Ludo.Platform.EngineObject.IsAlive(owner);

    /// <summary>Whether the entry may run now in the running game.</summary>
    public bool CheckValid() =>
        CheckValid(
            Ludo.Platform.Engine.Current?.Scenes.ActiveScene?.name ?? "",
            Ludo.Platform.Time.timeAsDouble,
            WaitlistManager.Existing?.IsModalOpen() ?? false);

    /// <summary>Whether the entry may run now, given the state of the game.</summary>
    public bool CheckValid(string activeSceneName, double gameTimeSeconds, bool modalOpen)
    {
        string scene = requirement.sceneName ?? "";
        if (scene.Length > 0 && scene != activeSceneName)
            return false;
        if (requirement.startTime != 0 && !requirement.IsTimeReady(gameTimeSeconds))
            return false;
        if (requirement.checkNoModal && modalOpen)
            return false;
        return true;
    }
}
