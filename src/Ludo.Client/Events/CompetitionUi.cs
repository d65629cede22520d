using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Events;

/// <summary>Small helpers the competition screens share: sounds, localised texts, float messages, listeners.</summary>
public static class CompetitionUi
{
    public static void Sound(Component owner, string clip) => owner.Service<AudioManager>()?.PlayEffect(clip, 1);

    public static string Text(Component owner, string tag) => owner.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    /// <summary>The float message of a localised text.</summary>
    public static void Float(Component owner, string text) => owner.Service<ModalManager>()?.OpenFloatMessage(text);

    /// <summary>No internet or no router: the no-internet dialog is shown and true is returned.</summary>
    public static bool Offline(Component owner) => owner.Service<ModalManager>()?.CanShowNetworkError(true) ?? true;

    public static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    public static void Toggle(SceneObject? obj, bool on) => obj?.SetActive(on);
}

/// <summary>The bus listeners of one screen while it is enabled.</summary>
public sealed class Listeners
{
    readonly List<(string Name, Action<EventData?> Listener)> _listening = [];

    public void Listen(EventManager? events, string name, Action<EventData?> listener)
    {
        if (events is null) return;
        events.StartListening(name, listener);
        _listening.Add((name, listener));
    }

    public void Stop(EventManager? events)
    {
        if (events is not null)
            foreach (var (name, listener) in _listening) events.StopListening(name, listener);
        _listening.Clear();
    }
}

/// <summary>A figure that bobs while it works and pops once: the island's miners, the idle dice.</summary>
public sealed class Bobber : Component
{
    public bool working;
    public float amplitude = 6, speed = 7;
    Vector3? _rest;
    float _t;

    public void Run(bool on)
    {
        working = on;
        if (!on && _rest is { } rest) transform.localPosition = rest;
    }

    public void Pop()
    {
        transform.localScale = Vector3.One;
        transform.PunchScale(new Vector3(0.35f, 0.35f, 0), 0.4f, 6);
    }

    protected override void Update()
    {
        if (!working) return;
        var rest = _rest ??= transform.localPosition;
        _t += Time.deltaTime;
        transform.localPosition = rest + new Vector3(0, MathF.Abs(MathF.Sin(_t * speed)) * amplitude, 0);
    }
}
