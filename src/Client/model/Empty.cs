using Brigade.Engine;

/// <summary>A component that does nothing itself; it hosts routines that outlive the screens.</summary>
public sealed class Empty : SceneComponent
{
}
