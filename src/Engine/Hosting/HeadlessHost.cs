using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// Runs scenes without a window: a fixed frame time, simulated pointer and keyboard, and lookups by path
/// or type. Pointer helpers go through the real hit test and event routing, so a covered button is not clicked.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;
    private readonly List<string> _openedUrls = new();

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        var folder = options.DataFolder;
        if (folder is null)
        {
            folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brigade-host-" + Guid.NewGuid().ToString("N"));
            _ownedFolder = folder;
        }
        Directory.CreateDirectory(folder);
        FrameTime = options.FrameTime;
        DrawFrames = options.Draw;
        Loop = new EngineLoop(new EngineLoopOptions
        {
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DataFolder = folder,
        });
        Loop.App.UrlOpener = url => _openedUrls.Add(url);
    }

    public EngineLoop Loop { get; }

    public RecordingRenderer Renderer { get; } = new();

    public float FrameTime { get; set; }

    public bool DrawFrames { get; set; }

    public DebugLog Log => Loop.Log;

    public string DataFolder => Loop.DataFolder;

    /// <summary>Addresses the game asked to open in a browser.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public IClipboard Clipboard => Loop.Input.Clipboard;

    public Vector2 PointerPosition { get; private set; }

    // ---- scenes and frames ----

    public void Register(string name, int buildIndex, Action builder) => Current().Scenes.Register(name, buildIndex, builder);

    public void Register(string name, int buildIndex, Action<Scene> builder) => Current().Scenes.Register(name, buildIndex, builder);

    /// <summary>Loads a registered scene at once (between frames).</summary>
    public void Load(string name) => Current().Scenes.Load(name);

    public void Load(int buildIndex) => Current().Scenes.Load(buildIndex);

    public Scene ActiveScene => Current().Scenes.ActiveScene;

    public void Step(int frames = 1) => Step(frames, FrameTime);

    public void Step(int frames, float deltaTime)
    {
        var loop = Current();
        for (var i = 0; i < frames; i++) loop.Step(deltaTime, DrawFrames ? Renderer : null);
    }

    /// <summary>Steps frames until the given seconds of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        Current();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Draws the current state without stepping.</summary>
    public void Draw() => Current().Draw(Renderer);

    public void Resize(int width, int height) => Current().SetScreenSize(width, height);

    public void SetFocus(bool focused) => Current().SetFocus(focused);

    // ---- finding ----

    /// <summary>An object by path from a root ("Canvas/Window/OkButton"), inactive ones included; active scene first.</summary>
    public SceneObject? Find(string path)
    {
        var loop = Current();
        foreach (var scene in loop.Scenes.LoadedScenes)
        {
            var found = scene.Find(path);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.{Roots()}");

    public T? Find<T>(bool includeInactive = true) where T : class => Current().FindObjectOfType<T>(includeInactive);

    public T Get<T>(string path) where T : class
        => Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");

    public T[] FindAll<T>(bool includeInactive = true) where T : class => Current().FindObjectsOfType<T>(includeInactive);

    private string Roots()
    {
        var names = new List<string>();
        foreach (var scene in Loop.Scenes.LoadedScenes)
        {
            foreach (var r in scene.RootTransforms) names.Add(r.Name);
        }
        return names.Count == 0 ? " The scenes are empty." : " Roots: " + string.Join(", ", names) + ".";
    }

    // ---- pointer ----

    /// <summary>The centre of an object's rectangle in screen pixels.</summary>
    public Vector2 ScreenPointOf(SceneObject obj)
    {
        var t = obj.Transform;
        var r = t.LocalRect;
        return Current().Camera.WorldToScreen(t.TransformPoint(r.Center));
    }

    /// <summary>The topmost raycast target at a screen point.</summary>
    public SceneObject? HitTest(Vector2 screen) => Current().RaycastScreen(screen);

    public void MovePointer(Vector2 screen)
    {
        Current().Input.MovePointer(screen);
        PointerPosition = screen;
        Step();
    }

    /// <summary>Moves the pointer over the centre of an object (one frame), for hover looks.</summary>
    public void Hover(string path) => MovePointer(TargetPoint(Get(path)));

    public void Press(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        var input = Current().Input;
        input.MovePointer(screen);
        PointerPosition = screen;
        input.PressButton(button);
        Step();
    }

    public void Release(PointerButton button = PointerButton.Left)
    {
        Current().Input.ReleaseButton(button);
        Step();
    }

    public void Release(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        var input = Current().Input;
        input.MovePointer(screen);
        PointerPosition = screen;
        input.ReleaseButton(button);
        Step();
    }

    /// <summary>Press and release at a screen point (two frames).</summary>
    public void ClickAt(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        Press(screen, button);
        Release(screen, button);
    }

    public void Press(string path) => Press(TargetPoint(Get(path)));

    public void Press(SceneObject obj) => Press(TargetPoint(obj));

    /// <summary>Clicks the centre of the object; fails if something else would receive the pointer there.</summary>
    public void Click(string path) => Click(Get(path));

    public void Click(SceneObject obj) => ClickAt(TargetPoint(obj));

    /// <summary>Presses at one point, moves in steps past the drag threshold to the other, releases there.</summary>
    public void DragAt(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++) MovePointer(Vector2.Lerp(from, to, (float)i / steps));
        Release(to);
    }

    public void Drag(string fromPath, string toPath, int steps = 5) => DragAt(TargetPoint(Get(fromPath)), ScreenPointOf(Get(toPath)), steps);

    public void Drag(SceneObject from, Vector2 screenDelta, int steps = 5)
    {
        var start = TargetPoint(from);
        DragAt(start, start + screenDelta, steps);
    }

    public void Scroll(string path, float wheel)
    {
        var input = Current().Input;
        var p = TargetPoint(Get(path));
        input.MovePointer(p);
        PointerPosition = p;
        input.Scroll(new Vector2(0, wheel));
        Step();
    }

    private Vector2 TargetPoint(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) throw new InvalidOperationException($"'{obj.Path}' is not active, so it cannot take the pointer.");
        var p = ScreenPointOf(obj);
        var hit = HitTest(p);
        if (hit is null || !hit.Transform.IsSelfOrDescendantOf(obj.Transform) && !obj.Transform.IsSelfOrDescendantOf(hit.Transform))
        {
            throw new InvalidOperationException(hit is null
                ? $"Nothing at the centre of '{obj.Path}' takes the pointer (no raycast target there)."
                : $"'{hit.Path}' covers the centre of '{obj.Path}'.");
        }
        return p;
    }

    /// <summary>Drops files onto the window with the pointer at a screen point (one frame).</summary>
    public void DropFiles(Vector2 screen, params string[] paths)
    {
        var input = Current().Input;
        input.MovePointer(screen);
        PointerPosition = screen;
        input.DropFiles(paths);
        Step();
    }

    // ---- keyboard ----

    /// <summary>Presses and releases a key (two frames).</summary>
    public void PressKey(Key key)
    {
        Current().Input.PressKey(key);
        Step();
        Current().Input.ReleaseKey(key);
        Step();
    }

    public void KeyDown(Key key)
    {
        Current().Input.PressKey(key);
        Step();
    }

    public void KeyUp(Key key)
    {
        Current().Input.ReleaseKey(key);
        Step();
    }

    /// <summary>Types the text in one frame, as the window would deliver it.</summary>
    public void Type(string text)
    {
        Current().Input.TypeText(text);
        Step();
    }

    private EngineLoop Current()
    {
        Loop.MakeCurrent();
        return Loop;
    }

    public void Dispose()
    {
        Loop.MakeCurrent();
        Loop.Shutdown();
        Loop.Log.Dispose();
        Loop.ReleaseCurrent();
        if (_ownedFolder is null) return;
        try
        {
            Directory.Delete(_ownedFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
