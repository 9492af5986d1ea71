using BenchmarkDotNet.Attributes;
using Brigade.Engine;

namespace Brigade.Benchmarks;

/// <summary>
/// The home screen built headless, then every container on it laid out again (as when the window is
/// resized); and a frame in which nothing changed, where each container only checks its children.
/// </summary>
[MemoryDiagnoser]
public class HomeLayoutBenchmarks
{
    EngineLoop _loop = null!;
    LayoutGroup[] _groups = [];

    [GlobalSetup]
    public void Setup()
    {
        _loop = ListViewBenchmarks.NewLoop();
        _loop.Scenes.Register(SceneTable.Home, 0, HomeSceneLayout.Build);
        _loop.Scenes.Load(SceneTable.Home);
        for (int i = 0; i < 10; i++)
            _loop.Step(1f / 60f);
        _groups = _loop.FindObjectsOfType<LayoutGroup>(includeInactive: false);
        if (_groups.Length == 0)
            throw new InvalidOperationException("The home screen has no containers.");
    }

    [Benchmark(Description = "home screen: lay out every container")]
    public int LayoutPass()
    {
        int n = 0;
        foreach (var group in _groups)
        {
            group.LayoutNow();
            n += group.LayoutCount;
        }
        return n;
    }

    [Benchmark(Description = "home screen: one frame with nothing to lay out")]
    public void SettledFrame() => _loop.Step(1f / 60f);
}
