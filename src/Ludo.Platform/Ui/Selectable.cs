using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>How a widget shows that it is pressed.</summary>
public enum Transition
{
    None,
    /// <summary>The object shrinks to <see cref="Selectable.pressedScale"/> while pressed.</summary>
    Scale,
}

/// <summary>
/// The base of widgets the player presses: <see cref="interactable"/> (and canvas groups above) decide
/// whether it reacts; while pressed it shows the <see cref="transition"/> (by default a scale of 0.95)
/// and raises <see cref="onPressedChanged"/>, the hook for other press effects (set
/// <see cref="transition"/> to None when another component animates the press). Subclasses that
/// override <c>Awake</c>, <c>OnEnable</c> or <c>OnDisable</c> call the base.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    bool _interactable = true;
    Vector3? _restScale;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) SetPressed(false);
        }
    }

    /// <summary>The graphic that shows the widget (the image on the same object unless set).</summary>
    public Graphic? targetGraphic { get; set; }

    public Transition transition { get; set; } = Transition.Scale;

    public float pressedScale { get; set; } = 0.95f;

    /// <summary>Raised with true when a press starts on the widget and false when it ends.</summary>
    public UiEvent<bool> onPressedChanged { get; } = new();

    public bool isPressed { get; private set; }

    /// <summary>Whether it reacts now: interactable, active and enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && UiSystem.GroupsAllowInteraction(gameObject);

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => UiSystem.Attach(this);

    protected override void OnDisable() => SetPressed(false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) SetPressed(true);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    void SetPressed(bool pressed)
    {
        if (isPressed == pressed) return;
        isPressed = pressed;
        if (transition == Transition.Scale && Owner != null && !IsDestroyed)
        {
            var t = transform;
            if (pressed)
            {
                _restScale = t.localScale;
                t.localScale = t.localScale * new Vector3(pressedScale, pressedScale, 1);
            }
            else if (_restScale is { } rest)
            {
                t.localScale = rest;
                _restScale = null;
            }
        }
        onPressedChanged.Invoke(pressed);
    }
}

/// <summary>A button: a click (press and release on it) raises <see cref="onClick"/> while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>. In a
/// <see cref="ToggleGroup"/> at most one is on; turning the on one off by a click is allowed only when
/// the group allows switching off. <see cref="graphic"/> (a check mark) shows while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    public sealed class ToggleEvent : UiEvent<bool> { }

    public ToggleEvent onValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value != null)
            {
                value.Register(this);
                if (_isOn) value.NotifyOn(this);
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }
        _isOn = value;
        ShowGraphic();
        if (value) _group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }

    protected override void Start() => ShowGraphic();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group is { allowSwitchOff: false }) return;
        isOn = !_isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = [];

    /// <summary>Whether clicking the toggle that is on may turn it off (leaving none on).</summary>
    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray()) t.Set(false, sendCallback);
    }
}
