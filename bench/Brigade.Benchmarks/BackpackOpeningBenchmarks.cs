using BenchmarkDotNet.Attributes;
using Brigade.Engine;
using GameModel;

namespace Brigade.Benchmarks;

/// <summary>
/// Frames of the backpack window over the home screen once it is built: the backpack shaking while the
/// server is asked (loading dots on), and the open backpack with its prize clouds and a card on show.
/// Goal: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class BackpackOpeningBenchmarks
{
    EngineLoop _loop = null!;
    BackPuckController _window = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = ListViewBenchmarks.NewLoop();
        _loop.Scenes.Register(SceneTable.Home, 0, HomeSceneLayout.Build);
        _loop.Scenes.Load(SceneTable.Home);
        var model = GameManager.Instance.model;
        model.user ??= new User { gold = 500, exp = 40, backpacks = 2 };
        model.backpackResult = new BackpackResult { result = 5, deltaGold = 30, deltaExp = 20, deltaPremium = 1, cards = [] };
        for (int i = 0; i < 10; i++)
            _loop.Step(1f / 60f);
        _window = _loop.FindObjectsOfType<BackPuckController>(includeInactive: true).Single();
        _window.BuyBackpack(BackPuckController.BACKBACK_LEVEL_1);
        _window.Click();
        for (int i = 0; i < 60; i++)
            _loop.Step(1f / 60f);
    }

    [Benchmark(Description = "backpack window: a frame of the open backpack with its clouds")]
    public void OpenFrame()
    {
        _window.blocked = false;
        _loop.Step(1f / 60f);
    }

    [Benchmark(Description = "backpack window: a frame of the backpack shaking while the server opens it")]
    public void ShakingFrame()
    {
        _window.blocked = true;
        _window.preloader!.SceneObject.SetActive(true);
        _loop.Step(1f / 60f);
    }
}
