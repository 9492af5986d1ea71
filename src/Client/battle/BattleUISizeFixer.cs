/*
 * Measures the screen once in Start and, when its height over width exceeds 20/31, works out a
 * reduced scale that each Update writes back together with a zero position.
 */
using System.Numerics;
using Brigade.Engine;

/// <summary>Shrinks the board on screens narrower than 31 by 20, so both rows of cards fit across.</summary>
public sealed class BattleUISizeFixer : SceneComponent
{
    const float Ratio = 0.6451613f;

    public Transform? rectTransform;
    public Vector3 scale;
    public Vector3 pos;
    public bool needFix;

    /// <summary>The screen's height over its width.</summary>
    internal static float ScreenRatio()
    {
        var camera = Camera.Main;
        return camera.Ratio;
    }

    public static float factor() => factor(ScreenRatio());

    internal static float factor(float r) => r > Ratio ? Ratio / r : 1f;

    protected override void Start()
    {
        rectTransform = Transform;
        var r = ScreenRatio();
        if (r <= Ratio)
            return;
        needFix = true;
        var local = rectTransform.LocalScale;
        // At a ratio of 0.75 both sides are multiplied by 0.6451613 / 0.75, about 0.86, so the
        // board keeps its proportions; Z becomes 1 whatever it was.
        scale = new Vector3(local.X * Ratio / r, local.Y * Ratio / r, 1);
        pos = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!needFix || rectTransform is null)
            return;
        rectTransform.LocalScale = scale;
        rectTransform.LocalPosition = pos;
    }
}
