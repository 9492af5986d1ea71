using BenchmarkDotNet.Attributes;
using Brigade.Benchmarks.Engine;
using Brigade.Engine;
using GameModel;

namespace Brigade.Benchmarks;

/// <summary>
/// The open chat window with 500 lines: an idle frame drawn through a counting renderer (the goal is no
/// allocation), and the update a poll makes when it brings 20 new lines and the oldest 20 have gone, as in a full
/// chat: the list rebound, the 20 new texts measured for their rows' heights, the list taken to the bottom.
/// </summary>
[MemoryDiagnoser]
public class ChatWindowBenchmarks
{
    const int Lines = 500;
    const int Added = 20;
    const int Polls = 4096;

    EngineLoop _loop = null!;
    CountingRenderer _renderer = null!;
    ChatViewer _viewer = null!;
    ChatMessage[] _shown = [];
    ChatMessage[][] _polls = [];
    int _poll;

    static ChatMessage Line(int n) => new()
    {
        dt = 1_700_000_000 + n,
        userID = n % 3 == 0 ? 7 : 100 + n % 11,
        author = n % 3 == 0 ? "Ветеран" : "Боец " + (n % 11),
        text = n % 4 == 0 ? "Кто со мной на арену вечером? Нужен третий в бригаду, а лучше двое, и чтобы с генералом." : "строка " + n,
        role = n % 17 == 0 ? 1 : 0,
    };

    [GlobalSetup]
    public void Setup()
    {
        _loop = ListViewBenchmarks.NewLoop();
        _renderer = new CountingRenderer();
        var ui = Ui.Canvas("Home", translate: false);
        var chat = ChatWindowLayout.Build(ui);
        chat.SceneObject.SetActive(true);
        _viewer = chat.viewer!;
        _viewer.ownID = 7;
        _shown = Enumerable.Range(0, Lines).Select(Line).ToArray();
        // Each poll's reply made beforehand: the chat moved on by 20 lines from the one before.
        _polls = new ChatMessage[Polls][];
        var last = _shown;
        for (int p = 0; p < Polls; p++)
        {
            var next = new ChatMessage[Lines];
            Array.Copy(last, Added, next, 0, Lines - Added);
            for (int i = 0; i < Added; i++)
                next[Lines - Added + i] = Line(Lines + p * Added + i);
            _polls[p] = next;
            last = next;
        }
        _loop.Step(1f / 60f, _renderer);
        _viewer.AddMassages(_shown);
        for (int i = 0; i < 120; i++)
            _loop.Step(1f / 60f, _renderer);
    }

    [Benchmark(Description = "open chat of 500 lines: one idle frame")]
    public void IdleFrame() => _loop.Step(1f / 60f, _renderer);

    [Benchmark(Description = "open chat of 500 lines: a poll brings 20 new ones")]
    public void PollAddsTwenty()
    {
        _viewer.AddMassages(_polls[_poll]);
        _poll = (_poll + 1) % Polls;
    }
}
