namespace Brigade.Engine.Raylib.Scripting;

/// <summary>What one line of a scripted session does.</summary>
public enum ScriptVerb
{
    WaitFrames,
    WaitSeconds,
    Click,
    Drag,
    Type,
    Key,
    Shot,
    Quit,
}
