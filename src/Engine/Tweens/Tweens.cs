using System.Numerics;

namespace Brigade.Engine;

/// <summary>Tweens on transforms, graphics and canvas groups, run by the loop the target belongs to.</summary>
public static class Tweens
{
    private static TweenCore Make(Transform target, TweenKind kind, float seconds)
    {
        var core = target.SceneObject.EngineLoop.Tweens.Rent(kind, seconds);
        core.TargetTransform = target;
        core.LifeOwner = target.SceneObject;
        return core;
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform target, Vector3 position, float seconds)
    {
        var core = Make(target, TweenKind.Move, seconds);
        core.To = new Vector4(position, 0);
        return new Tween(core);
    }

    /// <summary>Moves to a world position in the plane, keeping the depth.</summary>
    public static Tween MoveTo(this Transform target, Vector2 position, float seconds)
        => target.MoveTo(new Vector3(position, target.Position.Z), seconds);

    public static Tween MoveLocalTo(this Transform target, Vector2 localPosition, float seconds)
        => target.MoveLocalTo(new Vector3(localPosition, target.LocalPosition.Z), seconds);

    public static Tween MoveLocalTo(this Transform target, Vector3 localPosition, float seconds)
    {
        var core = Make(target, TweenKind.MoveLocal, seconds);
        core.To = new Vector4(localPosition, 0);
        return new Tween(core);
    }

    public static Tween ScaleTo(this Transform target, Vector3 scale, float seconds)
    {
        var core = Make(target, TweenKind.Scale, seconds);
        core.To = new Vector4(scale, 0);
        return new Tween(core);
    }

    public static Tween ScaleTo(this Transform target, float scale, float seconds)
        => target.ScaleTo(new Vector3(scale, scale, scale), seconds);

    /// <summary>Turns the local rotation about z to the given degrees, the plain way (360 turns once around).</summary>
    public static Tween RotateTo(this Transform target, float degrees, float seconds)
    {
        var core = Make(target, TweenKind.Rotate, seconds);
        core.To = new Vector4(degrees, 0, 0, 0);
        return new Tween(core);
    }

    public static Tween RotateTo(this Transform target, Vector3 eulerDegrees, float seconds) => target.RotateTo(eulerDegrees.Z, seconds);

    /// <summary>
    /// Shakes the world position towards <paramref name="punch"/> and springs back to where it started;
    /// <paramref name="vibrato"/> is moves per second, <paramref name="elasticity"/> (0 to 1) how far it swings back past the start.
    /// </summary>
    public static Tween PunchPosition(this Transform target, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f)
    {
        var core = Make(target, TweenKind.PunchPosition, seconds);
        core.To = new Vector4(punch, 0);
        core.Vibrato = Easing.PunchSegments(vibrato, seconds);
        core.Elasticity = elasticity;
        core.Ease = Ease.Linear;
        return new Tween(core);
    }

    /// <summary>Swings the rotation by <paramref name="degrees"/> about z and springs back.</summary>
    public static Tween PunchRotation(this Transform target, float degrees, float seconds, int vibrato = 10, float elasticity = 1f)
    {
        var core = Make(target, TweenKind.PunchRotation, seconds);
        core.To = new Vector4(degrees, 0, 0, 0);
        core.Vibrato = Easing.PunchSegments(vibrato, seconds);
        core.Elasticity = elasticity;
        core.Ease = Ease.Linear;
        return new Tween(core);
    }

    public static Tween PunchRotation(this Transform target, Vector3 punchDegrees, float seconds, int vibrato = 10, float elasticity = 1f)
        => target.PunchRotation(punchDegrees.Z, seconds, vibrato, elasticity);

    private static TweenCore Make(Graphic target, TweenKind kind, float seconds)
    {
        var core = target.SceneObject.EngineLoop.Tweens.Rent(kind, seconds);
        core.TargetGraphic = target;
        core.LifeOwner = target.SceneObject;
        return core;
    }

    public static Tween FadeTo(this Graphic target, float alpha, float seconds)
    {
        var core = Make(target, TweenKind.GraphicFade, seconds);
        core.To = new Vector4(0, 0, 0, alpha);
        return new Tween(core);
    }

    public static Tween ColorTo(this Graphic target, Color color, float seconds)
    {
        var core = Make(target, TweenKind.GraphicColor, seconds);
        core.To = color.ToVector4();
        return new Tween(core);
    }

    public static Tween FadeTo(this CanvasGroup target, float alpha, float seconds)
    {
        var core = target.SceneObject.EngineLoop.Tweens.Rent(TweenKind.GroupFade, seconds);
        core.TargetGroup = target;
        core.LifeOwner = target.SceneObject;
        core.To = new Vector4(alpha, 0, 0, 0);
        return new Tween(core);
    }

    /// <summary>Runs a number from one value to another, handing each step to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float seconds, Action<float> onValue)
    {
        var core = EngineLoop.Require().Tweens.Rent(TweenKind.Value, seconds);
        core.From = new Vector4(from, 0, 0, 0);
        core.To = new Vector4(to, 0, 0, 0);
        core.OnValue = onValue;
        return new Tween(core);
    }

    public static Sequence Sequence() => new(EngineLoop.Require().Tweens.Rent(TweenKind.Sequence, 0));

    /// <summary>Stops the tweens on this transform, including those waiting for their delay and the one driving it inside a sequence.</summary>
    public static void KillTweens(this Transform target, bool complete = false)
    {
        target.SceneObject.EngineLoop.Tweens.KillTarget(target, complete);
        target.PositionTween?.Kill(complete);
        target.RotationTween?.Kill(complete);
        target.ScaleTween?.Kill(complete);
    }

    public static void KillTweens(this Graphic target, bool complete = false)
    {
        target.SceneObject.EngineLoop.Tweens.KillTarget(target, complete);
        target.ColorTween?.Kill(complete);
    }

    public static void KillTweens(this CanvasGroup target, bool complete = false)
    {
        target.SceneObject.EngineLoop.Tweens.KillTarget(target, complete);
        target.AlphaTween?.Kill(complete);
    }
}
