using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brigade.Benchmarks.Engine;
using Brigade.Engine;

namespace Brigade.Benchmarks;

/// <summary>
/// A list view of 10,000 rows (each a highlight, a name and a figure) in a 600-high view, scrolled on every
/// frame and drawn through a counting renderer: slowly (a row handed on now and then) and in a fling (every
/// row in sight handed on each frame). With <see cref="Texts"/> off a row is filled by its colour alone, which
/// measures the list itself; with it on each filled row also lays out its two texts anew.
/// </summary>
[MemoryDiagnoser]
public class ListViewBenchmarks
{
    const int Rows = 10_000;

    EngineLoop _loop = null!;
    CountingRenderer _renderer = null!;
    ScrollView _scroll = null!;
    string[] _names = [];
    string[] _figures = [];
    float _direction = 1;

    /// <summary>Reference pixels scrolled per frame.</summary>
    [Params(23f, 700f)]
    public float Speed { get; set; }

    [Params(false, true)]
    public bool Texts { get; set; }

    [GlobalSetup]
    public void SetupList()
    {
        _loop = NewLoop();
        _renderer = new CountingRenderer();
        _names = Enumerable.Range(0, Rows).Select(i => $"Player {i:0000}").ToArray();
        _figures = Enumerable.Range(0, Rows).Select(i => (Rows - i).ToString()).ToArray();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("Rating", canvas.Transform);
        view.Transform.Size = new Vector2(900, 600);
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        _scroll = view.AddComponent<ScrollView>();
        _scroll.Inertia = false;
        var content = new SceneObject("Content", view.Transform);
        content.Transform.Pivot = new Vector2(0.5f, 1);
        _scroll.Content = content.Transform;
        var list = view.AddComponent<ListView>();
        list.ItemSize = new Vector2(0, 64);
        list.Spacing = new Vector2(0, 4);
        list.RowFactory = MakeRow;
        list.Bind(Rows, (row, index) =>
        {
            row.GetComponent<Image>()!.Color = new Color(1, 1, 1, index % 2 == 0 ? 0.08f : 0.04f);
            if (!Texts)
                return;
            row.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text = _names[index];
            row.Transform.GetChild(1).SceneObject.GetComponent<Label>()!.Text = _figures[index];
        });
        // Warm up: every row has been made and every text measured once, both ways along the list.
        for (int i = 0; i < 3000; i++)
            ScrollFrame();
    }

    SceneObject MakeRow(Transform content)
    {
        var row = new SceneObject("Row", content);
        row.Transform.Size = new Vector2(900, 64);
        row.AddComponent<Image>().Color = new Color(1, 1, 1, 0.08f);
        var name = new SceneObject("Name", row.Transform);
        name.Transform.Size = new Vector2(600, 60);
        name.Transform.LocalPosition = new Vector3(-130, 0, 0);
        var label = name.AddComponent<Label>();
        label.FontSize = 30;
        label.Alignment = Brigade.Engine.Text.TextAlign.Left;
        label.Text = Texts ? "" : "Player";
        var figure = new SceneObject("Figure", row.Transform);
        figure.Transform.Size = new Vector2(200, 60);
        figure.Transform.LocalPosition = new Vector3(330, 0, 0);
        var count = figure.AddComponent<Label>();
        count.FontSize = 30;
        count.Text = Texts ? "" : "1000";
        return row;
    }

    [Benchmark(Description = "10,000-row list view: scroll and draw one frame")]
    public void ScrollFrame()
    {
        var y = _scroll.Offset.Y + _direction * Speed;
        if (y <= 0 || y >= _scroll.MaxOffset.Y)
            _direction = -_direction;
        _scroll.Offset = new Vector2(0, y);
        _loop.Step(1f / 60f, _renderer);
    }

    internal static EngineLoop NewLoop()
    {
        var loop = new EngineLoop(new EngineLoopOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "brigade-bench"),
            LogToFile = false,
        });
        loop.MakeCurrent();
        return loop;
    }
}
