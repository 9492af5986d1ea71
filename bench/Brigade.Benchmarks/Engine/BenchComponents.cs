using System.Collections;
using System.Numerics;
using Brigade.Engine;

namespace Brigade.Benchmarks.Engine;

/// <summary>Moves back and forth for ever: each finished tween starts the next one from the pool.</summary>
public sealed class PingPong : SceneComponent
{
    private Action _next = null!;
    private bool _out;

    protected override void Awake() => _next = Next;

    protected override void Start() => Next();

    private void Next()
    {
        _out = !_out;
        var target = _out ? new Vector3(300, 0, 0) : new Vector3(-300, 0, 0);
        Transform.MoveLocalTo(target, 0.25f + (Transform.GetSiblingIndex() % 7) * 0.05f).SetEase(Ease.InOutQuad).OnComplete(_next);
    }
}

/// <summary>A routine that waits a frame, then a tenth of a second, round and round.</summary>
public sealed class Pulse : SceneComponent
{
    private readonly WaitSeconds _wait = new(0.1f);

    public int Beats;

    protected override void Start() => StartRoutine(Beat());

    private IEnumerator Beat()
    {
        while (true)
        {
            yield return null;
            Beats++;
            yield return _wait;
        }
    }
}

/// <summary>Per-frame work of the kind screens do: read the clock, touch a property.</summary>
public sealed class Spinner : SceneComponent
{
    protected override void Update() => Transform.LocalRotation += 30f * Time.DeltaTime;
}

/// <summary>A repeating delayed call keyed by name.</summary>
public sealed class Clock : SceneComponent
{
    public int Ticks;

    protected override void Start() => InvokeRepeating(nameof(Tick), 0.05f, 0.05f);

    private void Tick() => Ticks++;
}
