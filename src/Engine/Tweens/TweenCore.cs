/*
 * Advances one tween from its start value to its end value. TweenSystem calls SetTime on top-level
 * cores with the time since their start, and a sequence hands its children their own times the
 * same way. The first call past the delay runs Begin, which reads the start value and claims the
 * property's slot; Apply then writes each step until Finish writes the last and runs the callback.
 * Callbacks run in the middle of these calls and may kill this tween, so SetTime and
 * SetSequenceTime check Active again.
 */
using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// The state of one tween or sequence. Cores are pooled by their <see cref="TweenSystem"/>; the public
/// <see cref="Tween"/> handle carries the version it was made for, so a stale handle cannot touch a reused core.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Summed frame times rarely hit the end exactly; a tween within a microsecond of it counts as
    /// over.
    /// </summary>
    private const double Epsilon = 1e-6;

    public int Version;
    public TweenKind Kind;
    public Transform? TargetTransform;
    public Graphic? TargetGraphic;
    public CanvasGroup? TargetGroup;
    /// <summary>
    /// Stays null for values, callbacks and sequences, which therefore do not end with a scene
    /// object.
    /// </summary>
    public EngineObject? LifeOwner;
    public Vector4 From;
    /// <summary>
    /// For a punch this is the offset from the start, not a destination. Single numbers sit in X, a
    /// graphic's alpha in W.
    /// </summary>
    public Vector4 To;
    /// <summary>
    /// Moves over the whole punch, not per second: 10 per second for 0.5 s is stored as 5.
    /// </summary>
    public int Vibrato;
    public float Elasticity;
    public double Duration;
    public double Delay;
    public double Elapsed;
    public Ease Ease;
    /// <summary>
    /// Passes still to come after the current one, or -1 for endless; SetLoops(3) stores 2.
    /// </summary>
    public int LoopsLeft;
    public Action? OnComplete;
    public Action<float>? OnValue;
    public bool Active;
    public bool Begun;
    public bool Completed;
    public TweenCore? Parent;
    /// <summary>
    /// Seconds from the parent's start, counted after the parent's own delay.
    /// </summary>
    public double SeqStart;
    public readonly List<TweenCore> Children = new();
    public double Cursor;
    public double LastStart;

    public double EndTime => Delay + (Kind == TweenKind.Sequence ? Cursor : Duration);

    public void Reset()
    {
        // Makes the handles given out for the previous use stale before the core is rented again.
        Version++;
        TargetTransform = null;
        TargetGraphic = null;
        TargetGroup = null;
        LifeOwner = null;
        From = To = default;
        Vibrato = 0;
        Elasticity = 0;
        Duration = Delay = Elapsed = 0;
        Ease = Ease.OutQuad;
        LoopsLeft = 0;
        OnComplete = null;
        OnValue = null;
        Active = Begun = Completed = false;
        Parent = null;
        SeqStart = 0;
        Children.Clear();
        Cursor = LastStart = 0;
    }

    /// <summary>Moves the tween to <paramref name="time"/> seconds after its start; false once it is over.</summary>
    public bool SetTime(double time)
    {
        if (!Active) return false;
        // Checked before anything is written, so a destroyed target is not touched and no
        // completion callback runs.
        if (LifeOwner is not null && LifeOwner.IsDestroyed)
        {
            Kill(complete: false);
            return false;
        }
        Elapsed = time;
        var local = time - Delay;
        if (local < 0) return true;
        if (Kind == TweenKind.Sequence) return SetSequenceTime(local);
        if (Kind == TweenKind.Callback)
        {
            Finish();
            return false;
        }
        // Waits for the delay to pass, so the start value is the one the property holds at that
        // moment.
        if (!Begun) Begin();
        // Begin may end an older tween, whose callback can kill this one.
        if (!Active) return false;
        if (local + Epsilon >= Duration)
        {
            if (LoopsLeft != 0)
            {
                if (LoopsLeft > 0) LoopsLeft--;
                // Carries the overshoot into the next pass: with a 1 s duration and local at 1.25,
                // the pass resumes at 0.25. Adding Delay back keeps the delay from being waited
                // out again, and From is kept, so passes share one start value.
                var over = Duration <= 0 ? 0 : (local - Duration) % Duration;
                Elapsed = Delay + over;
                Apply(Duration <= 0 ? 1 : (float)(over / Duration));
                return true;
            }
            Finish();
            return false;
        }
        Apply((float)(local / Duration));
        return true;
    }

    private bool SetSequenceTime(double local)
    {
        Begun = true;
        // Children run in the order they were added, so when one step crosses a boundary the
        // earlier tween finishes before the later one reads its start value. Count is read on each
        // turn, so a child appended by a callback is reached too.
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (!child.Active) continue;
            var childTime = local - child.SeqStart;
            if (childTime < 0) continue;
            child.SetTime(childTime);
            // The child's callback may have killed this sequence.
            if (!Active) return false;
        }
        if (local + Epsilon >= Cursor)
        {
            Finish();
            return false;
        }
        return true;
    }

    private void Begin()
    {
        Begun = true;
        // The start value is read before Claim, because Claim can run the older tween's callback,
        // which may change the property. Value tweens have no case: their From is set on creation
        // and they own no slot.
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.PunchPosition:
                From = new Vector4(TargetTransform!.Position, 0);
                Claim(ref TargetTransform.PositionTween);
                break;
            case TweenKind.MoveLocal:
                From = new Vector4(TargetTransform!.LocalPosition, 0);
                // World and local moves share one slot, so either displaces the other.
                Claim(ref TargetTransform.PositionTween);
                break;
            case TweenKind.Scale:
                From = new Vector4(TargetTransform!.LocalScale, 0);
                Claim(ref TargetTransform.ScaleTween);
                break;
            case TweenKind.Rotate:
            case TweenKind.PunchRotation:
                From = new Vector4(TargetTransform!.LocalRotation, 0, 0, 0);
                Claim(ref TargetTransform.RotationTween);
                break;
            case TweenKind.GraphicColor:
            case TweenKind.GraphicFade:
                From = TargetGraphic!.Color.ToVector4();
                Claim(ref TargetGraphic.ColorTween);
                break;
            case TweenKind.GroupFade:
                From = new Vector4(TargetGroup!.Alpha, 0, 0, 0);
                Claim(ref TargetGroup.AlphaTween);
                break;
        }
    }

    /// <summary>Takes over a property: the tween that drove it until now ends where it stands.</summary>
    private void Claim(ref TweenCore? slot)
    {
        var previous = slot;
        // Set before the older tween ends, so that its Release leaves the slot alone and its
        // callback already finds the new owner.
        slot = this;
        if (previous is not null && !ReferenceEquals(previous, this) && previous.Active && previous.Begun)
        {
            previous.EndWithoutApplying();
        }
    }

    /// <summary>
    /// Empties the slot only while it still holds this tween; a displaced one must not evict its
    /// successor.
    /// </summary>
    private void Release()
    {
        switch (Kind)
        {
            case TweenKind.Move or TweenKind.MoveLocal or TweenKind.PunchPosition when TargetTransform is not null:
                if (ReferenceEquals(TargetTransform.PositionTween, this)) TargetTransform.PositionTween = null;
                break;
            case TweenKind.Scale when TargetTransform is not null:
                if (ReferenceEquals(TargetTransform.ScaleTween, this)) TargetTransform.ScaleTween = null;
                break;
            case TweenKind.Rotate or TweenKind.PunchRotation when TargetTransform is not null:
                if (ReferenceEquals(TargetTransform.RotationTween, this)) TargetTransform.RotationTween = null;
                break;
            case TweenKind.GraphicColor or TweenKind.GraphicFade when TargetGraphic is not null:
                if (ReferenceEquals(TargetGraphic.ColorTween, this)) TargetGraphic.ColorTween = null;
                break;
            case TweenKind.GroupFade when TargetGroup is not null:
                if (ReferenceEquals(TargetGroup.AlphaTween, this)) TargetGroup.AlphaTween = null;
                break;
        }
    }

    private void Apply(float progress)
    {
        var e = Easing.Apply(Ease, progress);
        switch (Kind)
        {
            case TweenKind.Move:
                TargetTransform!.Position = Lerp3(e);
                break;
            case TweenKind.MoveLocal:
                TargetTransform!.LocalPosition = Lerp3(e);
                break;
            case TweenKind.Scale:
                TargetTransform!.LocalScale = Lerp3(e);
                break;
            case TweenKind.Rotate:
                TargetTransform!.LocalRotation = From.X + (To.X - From.X) * e;
                break;
            case TweenKind.PunchPosition:
            {
                // Punches use the raw progress, not the eased one. With two segments at progress
                // 0.25, k is sin(45°) × 0.75, about 0.53 of the offset.
                var k = Easing.Punch(progress, Vibrato, Elasticity);
                TargetTransform!.Position = new Vector3(From.X + To.X * k, From.Y + To.Y * k, From.Z + To.Z * k);
                break;
            }
            case TweenKind.PunchRotation:
                TargetTransform!.LocalRotation = From.X + To.X * Easing.Punch(progress, Vibrato, Elasticity);
                break;
            case TweenKind.GraphicColor:
                TargetGraphic!.Color = Color.FromVector4(Vector4.Lerp(From, To, e));
                break;
            case TweenKind.GraphicFade:
            {
                // Takes the current colour, so red, green and blue set elsewhere during the fade
                // survive.
                var c = TargetGraphic!.Color;
                TargetGraphic.Color = c.WithAlpha(From.W + (To.W - From.W) * e);
                break;
            }
            case TweenKind.GroupFade:
                TargetGroup!.Alpha = From.X + (To.X - From.X) * e;
                break;
            case TweenKind.Value:
                OnValue?.Invoke(From.X + (To.X - From.X) * e);
                break;
        }
    }

    private Vector3 Lerp3(float e) => new(From.X + (To.X - From.X) * e, From.Y + (To.Y - From.Y) * e, From.Z + (To.Z - From.Z) * e);

    private void ApplyEnd()
    {
        switch (Kind)
        {
            case TweenKind.PunchPosition:
                // A punch ends where it began; To is only its offset.
                TargetTransform!.Position = new Vector3(From.X, From.Y, From.Z);
                break;
            case TweenKind.PunchRotation:
                TargetTransform!.LocalRotation = From.X;
                break;
            case TweenKind.Sequence:
            case TweenKind.Callback:
                break;
            default:
                Apply(1f);
                break;
        }
    }

    private void Finish()
    {
        if (!Active) return;
        if (Kind != TweenKind.Sequence && Kind != TweenKind.Callback)
        {
            // Killing with complete during the delay gets here before Begin; without it a punch
            // would return to an unread start value.
            if (!Begun) Begin();
            ApplyEnd();
        }
        EndWithoutApplying();
    }

    /// <summary>Ends the tween and runs its completion callback, leaving the property as it is.</summary>
    private void EndWithoutApplying()
    {
        // The state is closed and the slot freed before the callback runs, so the callback can
        // start a new tween on the same property, and killing this one again does nothing.
        Active = false;
        Completed = true;
        Release();
        var callback = OnComplete;
        OnComplete = null;
        if (callback is null) return;
        // A throwing callback is logged here, so it does not stop the other tweens of the frame.
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            (EngineLoop.Current?.Log ?? DebugLog.Shared).LogError($"A tween's completion callback failed: {ex}");
        }
    }

    public void Kill(bool complete)
    {
        if (!Active) return;
        if (complete)
        {
            if (Kind == TweenKind.Sequence)
            {
                // Jumps past the delay to the end of the timeline, so unfinished children run in
                // order with their callbacks before the sequence's own.
                SetSequenceTime(Cursor);
            }
            else
            {
                LoopsLeft = 0;
                Finish();
            }
            return;
        }
        Active = false;
        Release();
        OnComplete = null;
        // Children that are already over ignore this; the others stop where they are, without
        // callbacks.
        for (var i = 0; i < Children.Count; i++) Children[i].Kill(false);
    }
}
