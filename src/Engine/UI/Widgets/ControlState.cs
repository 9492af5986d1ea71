namespace Brigade.Engine;

/// <summary>The look a control shows.</summary>
public enum ControlState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
