namespace Brigade.Engine;

/// <summary>Something a frame routine can yield: the routine resumes on the first frame it stops waiting.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
