/*
 * Start measures the screen once and stores a scale and position, which Update reapplies every
 * frame, overriding other changes to them; at or below Ratio nothing is touched.
 */
using System.Numerics;
using Brigade.Engine;

/// <summary>Grows a background on screens taller than 169 by 300, keeping it centred.</summary>
public sealed class BackgroundFix : SceneComponent
{
    const float Ratio = 0.56333333f;

    public Transform? rectTransform;
    public Vector3 scale;
    public Vector3 pos;
    public bool needFix;
    /// <summary>
    /// Read only in Start, so later changes have no effect.
    /// </summary>
    public float t2 = 1;

    /// <summary>
    /// With t2 at 1, a ratio of 0.75 gives about 1.33.
    /// </summary>
    internal static float Growth(float r, float t2) => r > Ratio ? r / Ratio * t2 : 1f;

    protected override void Start()
    {
        rectTransform = Transform;
        var r = BattleUISizeFixer.ScreenRatio();
        if (r <= Ratio)
            return;
        needFix = true;
        var g = Growth(r, t2);
        scale = new Vector3(g, g, 1);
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
