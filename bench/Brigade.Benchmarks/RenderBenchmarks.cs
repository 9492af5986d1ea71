using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brigade.Benchmarks.Engine;
using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;
using Brigade.Engine.Raylib.Rendering;
using Brigade.Engine.Raylib.Text;
using Brigade.Engine.Text;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RL = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Brigade.Benchmarks;

/// <summary>
/// Drawing cost of a full screen: 300 sprites (panels, buttons and icons from the art atlas, some
/// rotated and nine-sliced) and 100 labels with markup. <see cref="BuildDrawList"/> is the CPU walk
/// that produces the draw calls; <see cref="WindowFrame"/> draws them with Raylib in a real window
/// (under Xvfb on a machine without a screen; it needs DISPLAY). <see cref="LayOutChatPanel"/> lays
/// out a 50-line chat panel with the system fonts' real metrics.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    static readonly string[] Art =
    [
        "ui/panel.svg", "ui/button_primary.svg", "ui/button_secondary.svg", "icons/gold.svg", "icons/star.svg", "icons/heart.svg",
    ];

    EngineLoop _loop = null!;
    CountingRenderer _counting = null!;
    RaylibFonts? _fonts;
    SpriteAtlas? _atlas;
    RaylibRenderer? _renderer;
    string[] _chat = [];
    IFontMetrics _metrics = null!;

    void BuildScene()
    {
        _loop = new EngineLoop(new EngineLoopOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "brigade-bench"),
            LogToFile = false,
        });
        _loop.MakeCurrent();
        _loop.SetScreenSize(1280, 720);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var sprites = Art.Select((a, i) => Sprite.FromArt(a, 72, 72, i < 3 ? new Vector4(24) : Vector4.Zero)).ToArray();
        for (int i = 0; i < 300; i++)
        {
            var obj = new SceneObject("Sprite" + i, canvas.Transform);
            obj.Transform.Size = new Vector2(i % 3 == 0 ? 180 : 72, 72);
            obj.Transform.LocalPosition = new Vector3(-900 + i % 20 * 92, 480 - i / 20 * 66, 0);
            obj.Transform.LocalRotation = i % 7 == 0 ? 12 : 0;
            var image = obj.AddComponent<Image>();
            image.Sprite = sprites[i % sprites.Length];
            image.Type = i % sprites.Length < 3 ? ImageType.Sliced : ImageType.Simple;
            image.Color = new Color(1, 1, 1, i % 5 == 0 ? 0.7f : 1);
        }
        for (int i = 0; i < 100; i++)
        {
            var obj = new SceneObject("Label" + i, canvas.Transform);
            obj.Transform.Size = new Vector2(360, 40);
            obj.Transform.LocalPosition = new Vector3(-760 + i % 5 * 380, 450 - i / 5 * 48, 0);
            var label = obj.AddComponent<Label>();
            label.FontSize = 28;
            label.Text = $"<b>Player {i}:</b> <color=#FFD36B>{i * 37}</color> gold, Zażółć ёж";
        }
        _counting = new CountingRenderer();
    }

    [GlobalSetup(Targets = [nameof(BuildDrawList), nameof(LayOutChatPanel)])]
    public void SetupHeadless()
    {
        BuildScene();
        var files = FontLocator.Locate(_ => { });
        _fonts = files is null ? null : RaylibFonts.Load(files, _ => { });
        _metrics = _fonts is null ? new ApproximateFontMetrics() : _fonts;
        Fonts.Attach(_loop, _metrics);
        _loop.Draw(_counting); // labels lay out once; later frames reuse the layout
        _chat = Enumerable.Range(0, 50)
            .Select(i => $"<color=#5BB8F5><b>Player{i}:</b></color> message number {i} with a few words to wrap, Zażółć gęślą jaźń, Съешь ещё")
            .ToArray();
    }

    [GlobalSetup(Target = nameof(WindowFrame))]
    public void SetupWindow()
    {
        if (WindowHost.MissingDisplay() is { } missing)
            throw new InvalidOperationException(missing);
        BuildScene();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(1280, 720, "Brigade benchmark");
        RL.SetTargetFPS(0); // measure the frame, not the frame limiter
        var files = FontLocator.Locate(_ => { });
        _fonts = files is null ? null : RaylibFonts.Load(files, _ => { });
        _fonts?.PrepareForDrawing();
        if (_fonts is not null)
            Fonts.Attach(_loop, _fonts);
        _atlas = new SpriteAtlas(Path.Combine(AppContext.BaseDirectory, "assets", "art"), _ => { });
        _renderer = new RaylibRenderer(_atlas, _fonts);
        for (int i = 0; i < 3; i++)
            DrawOnce(); // rasterize the art and lay out the labels before measuring
    }

    [GlobalCleanup(Target = nameof(WindowFrame))]
    public void CleanupWindow()
    {
        _atlas?.Dispose();
        _fonts?.Dispose();
        RL.CloseWindow();
    }

    [GlobalCleanup(Targets = [nameof(BuildDrawList), nameof(LayOutChatPanel)])]
    public void CleanupHeadless() => _fonts?.Dispose();

    void DrawOnce()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(11, 17, 32, 255));
        _loop.Draw(_renderer!);
        RL.EndDrawing();
    }

    /// <summary>The tree walk and draw calls of one frame, without a GPU.</summary>
    [Benchmark]
    public long BuildDrawList()
    {
        _loop.Draw(_counting);
        return _counting.Calls;
    }

    /// <summary>One frame drawn in a Raylib window and shown (buffer swap included).</summary>
    [Benchmark]
    public void WindowFrame() => DrawOnce();

    /// <summary>Markup parsing and wrapping of 50 chat lines in a 380-pixel column.</summary>
    [Benchmark]
    public float LayOutChatPanel()
    {
        float height = 0;
        var style = TextStyle.Plain(27);
        var options = new TextLayoutOptions(BoxWidth: 380);
        foreach (var line in _chat)
            height += TextLayout.Build(Markup.Parse(line, style), _metrics, options, 27).Height;
        return height;
    }
}
