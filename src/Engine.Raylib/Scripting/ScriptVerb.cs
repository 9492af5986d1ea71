namespace Brigade.Engine.Raylib.Scripting;

/// <summary>What one line of a scripted session does.</summary>
public enum ScriptVerb
{
    WaitFrames,
    WaitSeconds,
    Click,
    Hover,
    Drag,
    Type,
    Key,
    Shot,
    Quit,
}
