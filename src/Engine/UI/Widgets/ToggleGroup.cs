namespace Brigade.Engine;

/// <summary>Toggles of which one is on at a time (tabs, a choice of options).</summary>
public sealed class ToggleGroup
{
    readonly List<Toggle> _toggles = [];

    /// <summary>When false, clicking the toggle that is on leaves it on.</summary>
    public bool AllowSwitchOff { get; set; }

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t))
            _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                // Group order: switch the old one off even though switching off is not allowed by hand.
                var keep = AllowSwitchOff;
                AllowSwitchOff = true;
                t.IsOn = false;
                AllowSwitchOff = keep;
            }
        }
    }
}
