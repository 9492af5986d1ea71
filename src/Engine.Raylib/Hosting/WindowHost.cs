using System.Numerics;
using Brigade.Engine.Raylib.Audio;
using Brigade.Engine.Raylib.Rendering;
using Brigade.Engine.Raylib.Scripting;
using Brigade.Engine.Raylib.Text;
using Brigade.Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brigade.Engine.Raylib.Hosting;

/// <summary>
/// Runs an engine loop in a Raylib window: real frame time, the window's input fed to the loop
/// (pointer, wheel, keys with auto-repeat, typed code points, clipboard, files dropped onto the window), drawing, audio, F11 for
/// full screen, and, when asked, a scripted session or a screenshot after some frames.
/// </summary>
public sealed class WindowHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;
    public const int ExitScriptFailed = 3;
    public const int ExitWindowFailed = 4;

    readonly WindowOptions _options;

    public WindowHost(WindowOptions options) => _options = options;

    /// <summary>Why no window can open here, or null when a display is there.</summary>
    public static string? MissingDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so the game window cannot open. " +
                   "Run it in a desktop session, or under a virtual display (Xvfb :99 & DISPLAY=:99).";
        return null;
    }

    /// <summary>
    /// Opens the window and runs until it is closed or the game quits. <paramref name="ready"/> runs once
    /// the window, fonts and audio exist (load the first scene there). Returns the process exit code.
    /// </summary>
    public int Run(EngineLoop loop, Action<EngineLoop> ready)
    {
        var log = _options.Log;
        if (MissingDisplay() is { } why)
        {
            log(why);
            return ExitNoDisplay;
        }

        IFrameDirector? script = _options.Director;
        if (_options.Script is not null)
        {
            var commands = SessionScript.Parse(_options.Script, out var errors);
            foreach (var e in errors)
                log($"script {e}");
            if (errors.Count > 0)
                return ExitScriptFailed;
            script = new ScriptRunner(commands, log);
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
        {
            log("The game window could not be opened (no OpenGL 3.3 context?).");
            return ExitWindowFailed;
        }
        _options.Milestone?.Invoke("window");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(640, 360);
        int targetFps = FrameCap(loop.App.TargetFrameRate);
        RL.SetTargetFPS(targetFps);
        if (_options.Position is { } at)
            RL.SetWindowPosition(at.X, at.Y);
        var window = new RaylibWindowControl(loop, _options.VSync);
        loop.Window = window;

        RaylibFonts? fonts = null;
        if (FontLocator.Locate(log) is { } files)
            fonts = RaylibFonts.Load(files, log);
        fonts?.PrepareForDrawing();
        if (fonts is not null)
            Fonts.Attach(loop, fonts);
        _options.Milestone?.Invoke("fonts");
        var atlas = new SpriteAtlas(_options.ArtFolder, log, _options.ArtCacheFolder);
        var renderer = new RaylibRenderer(atlas, fonts);
        var audio = new RaylibAudioDevice(log);
        AudioOutput.Attach(loop, audio);
        loop.Input.Clipboard = new RaylibClipboard();
        _options.Milestone?.Invoke("audio");

        // F11 and Screen.FullScreen switch between the window and borderless full screen, or the chosen full-screen mode.
        var fullMode = _options.Mode == WindowMode.FullScreen ? WindowMode.FullScreen : WindowMode.Borderless;
        void SetFullscreen(bool on)
        {
            if (on == (window.Mode != WindowMode.Windowed))
                return;
            window.Mode = on ? fullMode : WindowMode.Windowed;
        }
        loop.FullScreenRequested += SetFullscreen;
        if (_options.Fullscreen)
            SetFullscreen(true);
        else if (_options.Mode != WindowMode.Windowed)
            window.Mode = _options.Mode;

        int exit = ExitOk;
        try
        {
            loop.SetScreenSize(Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight()));
            ready(loop);
            _options.Milestone?.Invoke("first scene");

            var input = new InputFeed();
            int frame = 0;
            var background = ToRaylib(_options.Background);
            float lastFrame = 1f / 60;
            while (!RL.WindowShouldClose() && !loop.App.QuitRequested && !_options.Stop.IsCancellationRequested)
            {
                int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
                if (w != loop.Camera.ScreenWidth || h != loop.Camera.ScreenHeight)
                    loop.SetScreenSize(w, h);
                loop.SetFocus(RL.IsWindowFocused() || script is not null);
                if (FrameCap(loop.App.TargetFrameRate) != targetFps)
                    RL.SetTargetFPS(targetFps = FrameCap(loop.App.TargetFrameRate));

                if (script is null || script.Finished)
                    input.Feed(loop.Input);
                else
                    script.BeforeFrame(loop, lastFrame);

                // A scripted or screenshot run steps a steady 60 frames a second, so it plays the same on any machine.
                lastFrame = script is not null || _options.ScreenshotFile is not null ? 1f / 60 : RL.GetFrameTime();
                RL.BeginDrawing();
                RL.ClearBackground(background);
                loop.Step(lastFrame, renderer);
                audio.Update();
                // F11 toggles full screen whether a player or a script pressed it.
                if (loop.Input.GetKeyDown(Key.F11))
                    SetFullscreen(window.Mode == WindowMode.Windowed);
                frame++;

                if (script?.ShotRequested is { } shot)
                    Capture(shot, log);
                bool screenshotDone = _options.ScreenshotFile is not null && frame >= _options.Frames;
                if (screenshotDone)
                    Capture(_options.ScreenshotFile!, log);
                RL.EndDrawing();
                if (frame == 1)
                    _options.Milestone?.Invoke("first frame");
                _options.FrameShown?.Invoke();

                if (screenshotDone || script is { QuitRequested: true })
                    break;
            }
            if (script is { Failures: > 0 })
                exit = ExitScriptFailed;
        }
        finally
        {
            loop.FullScreenRequested -= SetFullscreen;
            loop.Window = null;
            loop.Shutdown();
            atlas.Dispose();
            fonts?.Dispose();
            audio.Dispose();
            RL.CloseWindow();
        }
        return exit;
    }

    /// <summary>Raylib's target rate: 0 (or less) runs unlimited; anything else within 10 to 500.</summary>
    static int FrameCap(int rate) => rate <= 0 ? 0 : Math.Clamp(rate, 10, 500);

    static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Saves what has been drawn this frame (before it is shown) as a PNG.</summary>
    static void Capture(string path, Action<string> log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (!RL.ExportImage(image, full))
                log($"screenshot: could not write {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"screenshot: could not write {path}: {e.Message}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Reads the window's input once a frame into the loop's input state.</summary>
    sealed class InputFeed
    {
        Vector2 _pointer = new(float.NaN);

        public void Feed(InputState input)
        {
            // Mouse positions are in window coordinates; drawing is in framebuffer pixels (HiDPI).
            var scale = new Vector2(RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth()),
                RL.GetRenderHeight() / (float)Math.Max(1, RL.GetScreenHeight()));
            var p = RL.GetMousePosition() * scale;
            if (p != _pointer)
            {
                _pointer = p;
                input.MovePointer(p);
            }
            Button(input, MouseButton.Left, PointerButton.Left);
            Button(input, MouseButton.Right, PointerButton.Right);
            Button(input, MouseButton.Middle, PointerButton.Middle);
            var wheel = RL.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero)
                input.Scroll(wheel);
            foreach (var (rk, key) in KeyMap.Pairs)
            {
                if (RL.IsKeyPressed(rk))
                    input.PressKey(key);
                else if (RL.IsKeyPressedRepeat(rk))
                    input.RepeatKey(key);
                if (RL.IsKeyReleased(rk))
                    input.ReleaseKey(key);
            }
            for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
                input.TypeCharacter(cp);
            // GetDroppedFiles copies the paths out and frees raylib's list.
            if (RL.IsFileDropped())
                input.DropFiles(RL.GetDroppedFiles());
        }

        static void Button(InputState input, MouseButton raylib, PointerButton button)
        {
            if (RL.IsMouseButtonPressed(raylib))
                input.PressButton(button);
            if (RL.IsMouseButtonReleased(raylib))
                input.ReleaseButton(button);
        }
    }
}
