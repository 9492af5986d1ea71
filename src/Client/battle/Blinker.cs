using System.Numerics;
using Brigade.Engine;

/// <summary>Pulses its object's size by a tenth, about once every 1.26 seconds.</summary>
public sealed class Blinker : SceneComponent
{
    public Vector3 baseScale = Vector3.One;
    public float t;

    protected override void Start() => baseScale = Transform.LocalScale;

    protected override void Update()
    {
        t += Time.DeltaTime;
        Transform.LocalScale = baseScale * (1 + 0.1f * MathF.Sin(5 * t));
    }
}
