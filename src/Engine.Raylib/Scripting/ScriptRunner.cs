using System.Numerics;
using Brigade.Engine.Raylib.Hosting;

namespace Brigade.Engine.Raylib.Scripting;

/// <summary>
/// Plays a scripted session into a loop's input, one step per frame, as a player's hands would:
/// a click is a press on one frame and a release on the next at the object's centre; a drag moves
/// in steps past the drag threshold. Screenshots are taken by the host after the frame is drawn.
/// </summary>
public sealed class ScriptRunner : IFrameDirector
{
    readonly IReadOnlyList<ScriptCommand> _commands;
    readonly Action<string> _log;
    readonly Queue<Action<InputState>> _pending = new();
    int _next;
    int _waitFrames;
    float _waitSeconds;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, Action<string> log)
    {
        _commands = commands;
        _log = log;
    }

    /// <summary>A screenshot the host should save once this frame is drawn.</summary>
    public string? ShotRequested { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool Finished => _next >= _commands.Count && _pending.Count == 0 && _waitFrames <= 0 && _waitSeconds <= 0;

    /// <summary>Lines that could not be carried out (an unknown object, key or a misplaced target).</summary>
    public int Failures { get; private set; }

    /// <summary>Feeds this frame's part of the script into the loop's input; called before the frame runs.</summary>
    public void BeforeFrame(EngineLoop loop, float lastFrameTime)
    {
        ShotRequested = null;
        if (_pending.Count > 0)
        {
            _pending.Dequeue()(loop.Input);
            return;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (_waitSeconds > 0)
        {
            _waitSeconds -= lastFrameTime;
            return;
        }
        while (_next < _commands.Count && _pending.Count == 0 && _waitFrames <= 0 && _waitSeconds <= 0 && ShotRequested is null && !QuitRequested)
        {
            var c = _commands[_next++];
            Run(loop, c);
            if (_pending.Count > 0)
                _pending.Dequeue()(loop.Input);
            // Input needs a frame to land; one command with input per frame.
            if (c.Verb is ScriptVerb.Click or ScriptVerb.Hover or ScriptVerb.Drag or ScriptVerb.Type or ScriptVerb.Key)
                break;
        }
    }

    void Run(EngineLoop loop, ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.WaitFrames:
                _waitFrames = (int)c.Amount;
                break;
            case ScriptVerb.WaitSeconds:
                _waitSeconds = c.Amount;
                break;
            case ScriptVerb.Click:
                if (PointOf(loop, c.Target, c.Line) is { } at)
                {
                    _pending.Enqueue(i => { i.MovePointer(at); i.PressButton(PointerButton.Left); });
                    _pending.Enqueue(i => i.ReleaseButton(PointerButton.Left));
                }
                break;
            case ScriptVerb.Hover:
                if (PointOf(loop, c.Target, c.Line) is { } over)
                    _pending.Enqueue(i => i.MovePointer(over));
                break;
            case ScriptVerb.Drag:
                if (PointOf(loop, c.Target, c.Line) is { } from && PointOf(loop, c.DragTo, c.Line) is { } to)
                {
                    _pending.Enqueue(i => { i.MovePointer(from); i.PressButton(PointerButton.Left); });
                    const int Steps = 8;
                    for (int s = 1; s <= Steps; s++)
                    {
                        var p = Vector2.Lerp(from, to, s / (float)Steps);
                        _pending.Enqueue(i => i.MovePointer(p));
                    }
                    _pending.Enqueue(i => i.ReleaseButton(PointerButton.Left));
                }
                break;
            case ScriptVerb.Type:
                var text = c.Target;
                _pending.Enqueue(i => i.TypeText(text));
                break;
            case ScriptVerb.Key:
                var combo = c.Target.Split('+', StringSplitOptions.RemoveEmptyEntries);
                var keys = combo.Select(KeyMap.Parse).ToList();
                if (keys.Count == 0 || keys.Any(k => k is null))
                {
                    Fail(c.Line, $"unknown key \"{c.Target}\"");
                    break;
                }
                _pending.Enqueue(i => { foreach (var k in keys) i.PressKey(k!.Value); });
                _pending.Enqueue(i => { foreach (var k in Enumerable.Reverse(keys)) i.ReleaseKey(k!.Value); });
                break;
            case ScriptVerb.Shot:
                ShotRequested = c.Target;
                break;
            case ScriptVerb.Quit:
                QuitRequested = true;
                break;
        }
    }

    Vector2? PointOf(EngineLoop loop, string name, int line)
    {
        var obj = Find(loop, name);
        if (obj is null)
        {
            Fail(line, $"no active object \"{name}\"");
            return null;
        }
        var t = obj.Transform;
        var screen = loop.Camera.WorldToScreen(t.TransformPoint(t.LocalRect.Center));
        var hit = loop.RaycastScreen(screen);
        if (hit is null || !(hit.Transform.IsChildOf(t) || t.IsChildOf(hit.Transform)))
            Fail(line, hit is null ? $"nothing at the centre of \"{name}\" takes the pointer" : $"\"{hit.Path}\" covers \"{name}\"");
        return screen;
    }

    /// <summary>An active object by path ("Canvas/Window/Ok") or, failing that, by its own name.</summary>
    static SceneObject? Find(EngineLoop loop, string name)
    {
        foreach (var scene in loop.Scenes.LoadedScenes)
        {
            if (scene.Find(name) is { ActiveInHierarchy: true } found)
                return found;
        }
        foreach (var scene in loop.Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                if (ByName(root.Transform, name) is { } o)
                    return o;
            }
        }
        return null;
    }

    static SceneObject? ByName(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy)
            return null;
        if (t.Name == name)
            return t.SceneObject;
        foreach (var child in t.Children)
        {
            if (ByName(child, name) is { } o)
                return o;
        }
        return null;
    }

    void Fail(int line, string message)
    {
        Failures++;
        _log($"script line {line}: {message}");
    }
}
