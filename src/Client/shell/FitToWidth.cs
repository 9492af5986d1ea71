using System.Numerics;
using Brigade.Engine;

/// <summary>
/// Shrinks a row laid out for a full-width screen so it fits a narrower one (4:3, 5:4): the row keeps
/// its proportions and nothing in it overlaps or leaves the screen. Never grows it.
/// </summary>
public sealed class FitToWidth : SceneComponent
{
    public float designWidth = 1920;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (Transform.Parent is not { } parent || designWidth <= 0)
        {
            return;
        }
        var s = Math.Min(1f, parent.Size.X / designWidth);
        if (Transform.LocalScale.X != s)
        {
            Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
