using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// Root of screen-space UI. Local units below it are reference pixels of a 1920x1080 screen, 100 to a world
/// unit; the canvas keeps the reference height (divided by the loop's interface scale) and takes its width from the window's aspect.
/// </summary>
public sealed class Canvas : SceneComponent
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>Canvas size in reference pixels for the current window.</summary>
    public Vector2 ReferenceSize { get; private set; } = ReferenceResolution;

    /// <summary>
    /// False for a screen drawn as one picture that must fill the window as laid out (a board, a map): the
    /// interface scale then leaves it alone.
    /// </summary>
    public bool FollowsInterfaceScale
    {
        get => _follows;
        set
        {
            if (_follows == value) return;
            _follows = value;
            FitToScreen(SceneObject.EngineLoop.Camera);
        }
    }

    private bool _follows = true;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal void FitToScreen(Camera camera)
    {
        var scale = _follows ? SceneObject.EngineLoop.InterfaceScale : 1f;
        var height = ReferenceResolution.Y / scale;
        ReferenceSize = new Vector2(height * camera.ScreenWidth / camera.ScreenHeight, height);
        ScaleFactor = camera.ScreenHeight / height;
        var t = Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = 0;
        var k = scale / ReferencePixelsPerUnit;
        t.LocalScale = new Vector3(k, k, 1);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.Size = ReferenceSize;
    }

    internal static void RefreshAll(EngineLoop loop)
    {
        foreach (var canvas in loop.FindObjectsOfType<Canvas>(includeInactive: false)) canvas.FitToScreen(loop.Camera);
    }

    /// <summary>A screen point as a local point of a transform under a canvas (reference pixels).</summary>
    public static Vector2 ScreenToLocal(Transform t, Vector2 screen)
        => t.InverseTransformPoint(t.SceneObject.EngineLoop.Camera.ScreenToWorld(screen));
}
