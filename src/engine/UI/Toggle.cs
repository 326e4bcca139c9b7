namespace Korvine.Engine;

/// <summary>An on/off control. In a <see cref="ToggleGroup"/> turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool on;
    ToggleGroup? owner;

    /// <summary>Shown while on (a tick, a knob's highlight); optional.</summary>
    public Node? graphic;
    public readonly UIEvent<bool> onValueChanged = [];

    public ToggleGroup? group
    {
        get => owner;
        set
        {
            if (owner == value) return;
            owner?.toggles.Remove(this);
            owner = value;
            if (owner == null) return;
            owner.toggles.Add(this);
            if (on) owner.TurnedOn(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (on == value) return;
        // In a group that does not allow it, the last one on stays on.
        if (!value && owner is { allowSwitchOff: false } && owner.toggles.All(t => t == this || !t.on)) return;
        on = value;
        if (graphic) graphic!.SetActive(on);
        if (on) owner?.TurnedOn(this);
        Runtime.MarkDirty();
        if (notify) onValueChanged.Invoke(on);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (graphic) graphic!.SetActive(on);
    }

    protected internal override void OnDestroy() => group = null;

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) isOn = !on;
    }
}

/// <summary>Keeps at most one of its toggles on (tabs, a choice of one).</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> toggles = [];
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => toggles;
    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.isOn);

    internal void TurnedOn(Toggle t)
    {
        foreach (var other in toggles.ToArray())
            if (other != t && other.isOn)
            {
                // Switching off a member for another is always allowed.
                var keep = allowSwitchOff;
                allowSwitchOff = true;
                other.isOn = false;
                allowSwitchOff = keep;
            }
    }
}
