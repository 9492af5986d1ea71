using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// The battle scene playing a hand-made document with no server: the scene is started, its entry
/// step is marked done and the document is handed to it as a reply would.
/// </summary>
sealed class Board : IDisposable
{
    public readonly BattleHarness H = new(withServer: false);

    public BattleScene Scene = null!;

    public Board Play(GameModel.Battle doc, bool arena = true)
    {
        H.EnterBattle(arena);
        Scene = H.Scene;
        Assert.True(Scene.buttleStart);
        Scene.mixer = [];
        H.Model.syncronized = true;
        H.Model.battleScript = doc;
        H.Host.Step();
        Assert.True(Scene.leaders_created);
        // The face-off lasts a little over two seconds; the clock has not moved yet when it ends.
        for (int i = 0; i < 600 && !Scene.scriptActivate; i++)
            H.Host.Step();
        Assert.True(Scene.scriptActivate);
        Assert.Equal(-1, Scene.actionID);
        // The cards are dealt onto the board; the clock waits for them to land.
        for (int i = 0; i < 600 && Scene.dealing; i++)
            H.Host.Step();
        Assert.False(Scene.dealing);
        return this;
    }

    /// <summary>Steps frames until the clock has reached the action.</summary>
    public void RunTo(int action)
    {
        for (int i = 0; i < 10_000 && Scene.actionID != action && Scene.scriptActivate; i++)
            H.Host.Step();
        Assert.Equal(action, Scene.actionID);
    }

    /// <summary>Steps whole seconds of frame time.</summary>
    public void Seconds(float s) => H.Host.StepSeconds(s);

    public CreatureCardViewUI Card(int side, int slot)
    {
        var list = side == 2 ? Scene.enemy : Scene.my;
        return list![slot] ?? throw new InvalidOperationException($"slot {slot} of side {side} is empty");
    }

    public bool Empty(int side, int slot) => (side == 2 ? Scene.enemy : Scene.my)![slot] is null;

    public void Dispose() => H.Dispose();
}
