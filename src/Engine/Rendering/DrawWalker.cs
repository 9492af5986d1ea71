/*
 * Walks the scene trees in two directions. Draw goes forward through scenes, roots and children
 * and draws an object before its children; HitTest and OverlapPoint go backward and ask children
 * before their parent, so what was drawn last is found first. DrawTree hands the world matrix and
 * alpha down, while HitTree and OverlapTree hand down the point. The walks keep no shared state,
 * so a change to sibling order or masking has to be made in each of them.
 */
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
        renderer.BeginFrame(new FrameView(camera.ScreenWidth, camera.ScreenHeight, camera.WorldToScreenMatrix, loop.InterfaceScale));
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
        // Local comes first because these matrices transform row vectors: a point goes through the
        // object's own matrix, then its parent's.
        var world = t.LocalMatrix * parentWorld;
        var comps = obj.Components;
        var masked = false;
        // Groups are read before anything is drawn, so a group fades its own object's graphics
        // wherever it sits in the component list. Under a parent at 0.5, a group of 0.5 gives 0.25
        // here and below.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.TypeInfo.IsGroupOrMask || !c.Enabled) continue;
            if (c is CanvasGroup g) alpha *= g.Alpha;
            else masked = true;
        }
        // Skips the whole subtree, and leaves before the scissor push so pushes and pops stay
        // paired.
        if (alpha <= 0) return;
        var context = new DrawContext(world, alpha, t);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.TypeInfo.IsDrawable && c.Live) ((IDrawable)c).Draw(renderer, context);
        }
        var children = t.ChildList;
        if (children.Count == 0) return;
        // Pushed after the object's own graphics, so a mask clips the children only, and once
        // however many masks the object has.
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
                // A root's parent space is the world, matching the identity matrix Draw starts
                // from.
                var hit = HitTree(roots[i], worldPoint);
                if (hit is not null) return hit;
            }
        }
        return null;
    }

    // The point travels down the tree in each object's local units, so no world matrix is inverted.
    private static SceneObject? HitTree(Transform t, Vector2 parentPoint)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var local = t.ParentToLocal(parentPoint);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.TypeInfo.IsGroupOrMask || !c.Enabled) continue;
            // Returning here drops the object and everything below it, so the search goes on with
            // what lies behind.
            if (c is CanvasGroup { BlocksRaycasts: false }) return null;
            // Unlike in drawing, a point outside the mask rules out the masked object itself as
            // well as its children.
            if (c is RectMask && !t.LocalRect.Contains(local)) return null;
        }
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i], local);
            if (hit is not null) return hit;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.TypeInfo.IsGraphic && c.Live && ((Graphic)c).RaycastTarget && ((Graphic)c).ContainsLocalPoint(local)) return obj;
        }
        return null;
    }

    /// <summary>Every raycast target and collider under the point, topmost first (masks and groups honoured).</summary>
    public static void OverlapPoint(EngineLoop loop, Vector2 worldPoint, List<SceneObject> results)
    {
        var scenes = loop.Scenes.LoadedScenes;
        for (var s = scenes.Count - 1; s >= 0; s--)
        {
            var roots = scenes[s].RootTransforms;
            for (var i = roots.Count - 1; i >= 0; i--) OverlapTree(roots[i], worldPoint, results);
        }
    }

    /// <summary>
    /// Appends to results without clearing them and, unlike HitTree, carries on to siblings and
    /// parents after a match.
    /// </summary>
    private static void OverlapTree(Transform t, Vector2 parentPoint, List<SceneObject> results)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var local = t.ParentToLocal(parentPoint);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.TypeInfo.IsGroupOrMask || !c.Enabled) continue;
            if (c is CanvasGroup { BlocksRaycasts: false }) return;
            if (c is RectMask && !t.LocalRect.Contains(local)) return;
        }
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) OverlapTree(children[i], local, results);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Colliders count here but not in HitTree, and use the plain local rectangle rather
            // than a graphic's own test.
            var target = c is RectCollider { Live: true } ? t.LocalRect.Contains(local)
                : c.TypeInfo.IsGraphic && c.Live && ((Graphic)c).RaycastTarget && ((Graphic)c).ContainsLocalPoint(local);
            if (!target) continue;
            results.Add(obj);
            // One match is enough, so an object with both a graphic and a collider is listed once.
            return;
        }
    }
}
