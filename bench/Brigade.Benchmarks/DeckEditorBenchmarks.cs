using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brigade.Engine;
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Benchmarks;

/// <summary>
/// The deck editor of a player with a full deck and 300 reserve cards, headless: opening it (rows built from
/// the record, the reserve list making only the cards in sight), and one frame while a reserve card is held
/// and moved over the deck row through the drag layer, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DeckEditorBenchmarks
{
    EngineLoop _loop = null!;
    SelectCardWindow _editor = null!;
    Vector2 _from;
    Vector2 _to;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _loop = ListViewBenchmarks.NewLoop();
        _loop.Scenes.Register(SceneTable.Home, 0, HomeSceneLayout.Build);
        _loop.Scenes.Load(SceneTable.Home);
        for (int i = 0; i < 10; i++)
            _loop.Step(1f / 60f);
        // Start-up may have put a model read from its file in place: the player is given to the one in use now.
        var model = GameManager.Instance.model;
        model.rules = GameContent.BuiltInRules();
        var deck = new DeckV2();
        deck.cards.Add(new CardV3(12, 3, 0));
        for (int id = 13; id <= 17; id++)
            deck.cards.Add(new CardV3(id, 3, 0));
        for (int i = 0; i < 300; i++)
        {
            var id = i % 17 + 1;
            deck.reserve.Add(new CardV3(id is 6 or 12 ? 1 : id, 1 + i % 3, i % 7 == 0 ? 1 : 0));
        }
        model.user = new User { name = "Bench", level = 8, gold = 1000, decks = [deck] };
        var home = _loop.FindObjectOfType<HomeScene>(includeInactive: true)!;
        _editor = ((DeckSelectorWindow)home.deckSelectorWindow!).decks[0].selectCardWindow!;
        OpenEditor();
        if (_editor.cards?.reserve.Count != 300)
            throw new InvalidOperationException("the editor did not open the bench player's deck");
        _editor.CloseWindow();
    }

    [Benchmark(Description = "deck editor: open with 300 reserve cards")]
    public void OpenEditor()
    {
        _editor.OpenWindow();
        _loop.Step(1f / 60f);
    }

    [IterationSetup(Target = nameof(FrameWhileDragging))]
    public void StartDrag()
    {
        _editor.OpenWindow();
        for (int i = 0; i < 20; i++)
            _loop.Step(1f / 60f);
        var camera = _loop.Camera;
        _from = camera.WorldToScreen(Flat(_editor.reserveList!.RowOf(1)!.Transform.Position));
        _to = camera.WorldToScreen(Flat(_editor.mixerPH[2].Transform.Position));
        _loop.Input.MovePointer(_from);
        _loop.Step(1f / 60f);
        _loop.Input.PressButton(PointerButton.Left);
        _loop.Step(1f / 60f);
        // Past the drag threshold: the card is in the drag layer from here on.
        for (int i = 1; i <= 6; i++)
        {
            _loop.Input.MovePointer(Vector2.Lerp(_from, _to, i / 60f));
            _loop.Step(1f / 60f);
        }
        _frame = 6;
    }

    [Benchmark(Description = "deck editor: one frame while dragging a card")]
    public void FrameWhileDragging()
    {
        _frame = _frame % 54 + 6;
        _loop.Input.MovePointer(Vector2.Lerp(_from, _to, _frame / 60f));
        _loop.Step(1f / 60f);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [IterationCleanup(Target = nameof(FrameWhileDragging))]
    public void EndDrag()
    {
        _loop.Input.ReleaseButton(PointerButton.Left);
        _loop.Step(1f / 60f);
        _editor.CloseWindow();
        _loop.Step(1f / 60f);
    }
}
