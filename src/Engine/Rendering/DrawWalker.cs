using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// The depth-first walk over the loaded scenes shared by drawing (later siblings on top) and hit testing
/// (the reverse). Matrices travel down the walk, so nothing is allocated or recomputed per object.
/// </summary>
internal static class DrawWalker
{
    public static void Draw(EngineLoop loop, IRenderer renderer)
    {
        var camera = loop.Camera;
        renderer.BeginFrame(new FrameView(camera.ScreenWidth, camera.ScreenHeight, camera.WorldToScreenMatrix));
        var scenes = loop.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootTransforms;
            for (var i = 0; i < roots.Count; i++) DrawTree(renderer, roots[i], Matrix3x2.Identity, 1f);
        }
        renderer.EndFrame();
    }

    private static void DrawTree(IRenderer renderer, Transform t, in Matrix3x2 parentWorld, float alpha)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var world = t.LocalMatrix * parentWorld;
        var comps = obj.Components;
        var masked = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup { Enabled: true } g) alpha *= g.Alpha;
            else if (c is RectMask { Enabled: true }) masked = true;
        }
        if (alpha <= 0) return;
        var context = new DrawContext(world, alpha, t);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.TypeInfo.IsDrawable && c.Live) ((IDrawable)c).Draw(renderer, context);
        }
        var children = t.ChildList;
        if (children.Count == 0) return;
        if (masked) renderer.PushScissor(new ScissorRect(world, t.LocalRect));
        for (var i = 0; i < children.Count; i++) DrawTree(renderer, children[i], world, alpha);
        if (masked) renderer.PopScissor();
    }

    public static SceneObject? HitTest(EngineLoop loop, Vector2 worldPoint)
    {
        var scenes = loop.Scenes.LoadedScenes;
        for (var s = scenes.Count - 1; s >= 0; s--)
        {
            var roots = scenes[s].RootTransforms;
            for (var i = roots.Count - 1; i >= 0; i--)
            {
                var hit = HitTree(roots[i], Matrix3x2.Identity, worldPoint);
                if (hit is not null) return hit;
            }
        }
        return null;
    }

    private static SceneObject? HitTree(Transform t, in Matrix3x2 parentWorld, Vector2 point)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var world = t.LocalMatrix * parentWorld;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return null;
            if (c is RectMask { Enabled: true } && !t.ContainsWorldPoint(point, world)) return null;
        }
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i], world, point);
            if (hit is not null) return hit;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { RaycastTarget: true, Live: true } g && g.ContainsWorldPoint(point, world)) return obj;
        }
        return null;
    }
}
