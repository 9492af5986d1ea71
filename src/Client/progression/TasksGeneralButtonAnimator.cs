using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>The home screen's general tasks button pulses while a reward of a general task waits.</summary>
public sealed class TasksGeneralButtonAnimator : SceneComponent
{
    public const float BaseScale = 1.55f;

    public float t;

    protected override void Start() => t = 0;

    protected override void Update()
    {
        if (!GameManager.Instance.model.haveGeneralReward)
        {
            return;
        }
        t += Time.DeltaTime;
        var scale = Scale(t);
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The button's scale <paramref name="time"/> seconds into the pulse.</summary>
    public static float Scale(float time) => BaseScale * (1 + 0.2f * MathF.Sin(2 * MathF.PI * time));
}
