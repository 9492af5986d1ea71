using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

[Collection(NetCollection.Name)]
public sealed class ArenaBattleTests : IDisposable
{
    readonly BattleHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void An_arena_battle_plays_to_its_result_window()
    {
        _h.StartUp();
        _h.EnterBattle();
        var scene = _h.Scene;
        _h.StepUntil(() => scene.WinWindow!.ActiveSelf || scene.FailWindow!.ActiveSelf, "the result window");
        Assert.NotNull(_h.Model.battleScript);
    }
}
