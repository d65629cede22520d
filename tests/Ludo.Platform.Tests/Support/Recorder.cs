/*
 * Supplies components that let tests observe the engine's lifecycle and scheduling. Recorder
 * appends a line for each callback, and several recorders can be given the same Log so that the
 * order between objects becomes visible. Host only counts calls, made directly or by a running
 * routine.
 */
using Ludo.Platform;

namespace Ludo.Platform.Tests.Support;

/// <summary>Writes each lifecycle call as "name:Event" into a shared log.</summary>
public class Recorder : Component
{
    public List<string> Log { get; set; } = [];
    public string Tag { get; set; } = "";
    public bool RecordUpdates { get; set; } = true;
    public Action<Recorder>? OnUpdate { get; set; }
    public Action<Recorder>? OnAwake { get; set; }
    /// <summary>
    /// Counted even when RecordUpdates is false, so long runs can be measured without filling the
    /// log. FixedUpdate is only counted, never logged.
    /// </summary>
    public int Updates, LateUpdates, FixedUpdates;

    string Who => Tag.Length > 0 ? Tag : name;

    /// <summary>
    /// The entry is written before the hook runs, so whatever OnAwake causes appears after it.
    /// </summary>
    protected override void Awake() { Log.Add($"{Who}:Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Log.Add($"{Who}:OnEnable");
    protected override void Start() => Log.Add($"{Who}:Start");
    protected override void Update()
    {
        Updates++;
        if (RecordUpdates) Log.Add($"{Who}:Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate()
    {
        LateUpdates++;
        if (RecordUpdates) Log.Add($"{Who}:LateUpdate");
    }
    protected override void FixedUpdate() => FixedUpdates++;
    protected override void OnDisable() => Log.Add($"{Who}:OnDisable");
    protected override void OnDestroy() => Log.Add($"{Who}:OnDestroy");
    protected override void OnApplicationPause(bool pauseStatus) => Log.Add($"{Who}:Pause({pauseStatus})");
    protected override void OnApplicationFocus(bool hasFocus) => Log.Add($"{Who}:Focus({hasFocus})");
    protected override void OnApplicationQuit() => Log.Add($"{Who}:Quit");
}

/// <summary>A component with no callbacks, to carry routines and invocations in tests.</summary>
public sealed class Host : Component
{
    public int Calls;
    public void Tick() => Calls++;
    /// <summary>
    /// Adds 100 so the total tells the methods apart: two Ticks and one PrivateTick give 102.
    /// </summary>
    void PrivateTick() => Calls += 100;
    public System.Collections.IEnumerator Named()
    {
        // Never finishes by itself: each resume adds one call, so Calls stops growing only when
        // the routine is stopped.
        while (true)
        {
            Calls++;
            yield return null;
        }
    }
}
