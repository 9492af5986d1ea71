namespace Brigade.Engine;

/// <summary>Alpha, interactivity and raycast blocking for an object and everything below it.</summary>
public sealed class CanvasGroup : SceneComponent
{
    private float _alpha = 1f;
    internal TweenCore? AlphaTween;

    /// <summary>Multiplies the alpha of everything drawn below, from 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, controls below ignore the pointer and keys (they still draw).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below can be hit by the pointer; hits go to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when an enabled group on the object or above it turns interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
            }
        }
        return true;
    }

    /// <summary>The product of the enabled groups' alpha on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true } g) a *= g.Alpha;
            }
        }
        return a;
    }

    private protected override void OnCopied() => AlphaTween = null;
}
