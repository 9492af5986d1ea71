/*
 * Keeps routines in a list in start order and advances the ready ones when Tick is called. Start
 * adds a routine to that list and to its owner's, then runs its first step at once. Ended only
 * counts a finished routine; Tick drops it from the list after its pass, so indexes stay valid
 * while routine code runs.
 */
using System.Collections;

namespace Brigade.Engine;

/// <summary>Steps the running routines of one loop once per frame, in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private int _ended;

    public RoutineRunner(EngineLoop loop) => Loop = loop;

    public EngineLoop Loop { get; }

    /// <summary>
    /// Finished routines stay in the list until the next compaction, so they are subtracted here.
    /// </summary>
    public int Count => _routines.Count - _ended;

    public Routine Start(SceneComponent owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, owner, body);
        if (!owner.Live)
        {
            Loop.Log.LogWarning($"A routine of {owner.GetType().Name} on '{EngineLoop.SafePath(owner)}' was not started: the component is not active.");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        (owner.RunningRoutines ??= new List<Routine>(2)).Add(routine);
        routine.Advance(Loop.Clock.FrameCount);
        return routine;
    }

    internal void Ended(Routine r)
    {
        r.Owner.RunningRoutines?.Remove(r);
        _ended++;
    }

    public void Tick()
    {
        var frame = Loop.Clock.FrameCount;
        var now = Loop.Clock.NowPrecise;
        // Fixed before the loop, so routines started by a step are appended beyond it and not
        // visited in this pass.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.LastStepFrame == frame) continue;
            bool ready;
            try
            {
                ready = r.IsReady(now);
            }
            catch (Exception ex)
            {
                Loop.Log.LogError($"A wait condition of {r.Owner.GetType().Name} failed: {ex}");
                r.Stop();
                continue;
            }
            if (ready) r.Advance(frame);
        }
        if (_ended > 0) Compact();
    }

    private void Compact()
    {
        // Slides survivors down in order: with A, finished B, C, C moves to slot 1 and one entry
        // is cut from index 2.
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) _routines[w++] = r;
        }
        _routines.RemoveRange(w, _routines.Count - w);
        _ended = 0;
    }
}
