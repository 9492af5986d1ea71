using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brigade.Benchmarks.Engine;
using Brigade.Engine;

namespace Brigade.Benchmarks;

/// <summary>
/// One frame of a busy scene: 2,000 objects under a canvas (each an image, drawn every frame), 200 running
/// tweens that restart from the pool as they finish, 100 looping routines, 100 components with Update and
/// 50 repeating delayed calls. Steady state should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private EngineLoop _loop = null!;
    private CountingRenderer _renderer = null!;

    /// <summary>With a window the pointer is always somewhere: then every frame also hit-tests for hover.</summary>
    [Params(false, true)]
    public bool PointerOverScene { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineLoopOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "brigade-bench"),
            LogToFile = false,
        });
        _renderer = new CountingRenderer();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var created = 1;
        for (var row = 0; created < 2000; row++)
        {
            var panel = new SceneObject("Row" + row, canvas.Transform);
            panel.Transform.Size = new Vector2(1800, 40);
            panel.Transform.LocalPosition = new Vector3(0, 500 - row * 20, 0);
            panel.AddComponent<Image>();
            created++;
            for (var i = 0; i < 19 && created < 2000; i++, created++)
            {
                var cell = new SceneObject("Cell" + i, panel.Transform);
                cell.Transform.Size = new Vector2(80, 36);
                cell.Transform.LocalPosition = new Vector3(-900 + i * 90, 0, 0);
                var image = cell.AddComponent<Image>();
                image.Color = new Color(0.2f, 0.4f, 0.6f);
                var n = row * 19 + i;
                if (n < 200) cell.AddComponent<PingPong>();
                if (n >= 200 && n < 300) cell.AddComponent<Pulse>();
                if (n >= 300 && n < 400) cell.AddComponent<Spinner>();
                if (n >= 400 && n < 450) cell.AddComponent<Clock>();
            }
        }
        if (PointerOverScene) _loop.Input.MovePointer(new Vector2(17, 540));
        // Warm up: every tween has finished and restarted a few times, so the pool holds what the scene needs.
        for (var i = 0; i < 600; i++) _loop.Step(1f / 60f, _renderer);
    }

    [Benchmark]
    public void FrameStep() => _loop.Step(1f / 60f, _renderer);
}
