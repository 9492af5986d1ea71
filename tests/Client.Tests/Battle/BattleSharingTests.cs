using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Model;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// An arena battle shared by its number: its player copies the number from the history, another player enters
/// it in their own history and watches the same battle; a campaign battle's number finds nothing for anyone else.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class BattleSharingTests : IDisposable
{
    readonly BattleHarness _h = new();

    public void Dispose() => _h.Dispose();

    static string Fought(Battle b) => GameModel.Model.toJSON(b.disposition) + GameModel.Model.toJSON(b.actions);

    static object Summary(User u) => new { u.gold, u.exp, u.level, u.wins, u.fails, u.todayBattles, u.lastBattleMoment };

    User ServerRecord()
    {
        var copy = new GameModel.Model { services = _h.World.Services, deviceID = _h.Model.deviceID };
        Frames.Run(copy.loadUser());
        return copy.user!;
    }

    BattleHistoryWindow Listed(int count)
    {
        var window = _h.Host.Find<BattleHistoryWindow>() ?? throw new InvalidOperationException("no history window");
        _h.StepUntil(() => window.SceneObject.ActiveInHierarchy && !window.Busy && window.Rows.Count == count, $"{count} battles listed");
        _h.Host.Step();
        return window;
    }

    /// <summary>The game goes on as another player: another device, its own connection, its own new record.</summary>
    void BecomeAnotherPlayer()
    {
        _h.Model.deviceID = "device-watcher";
        GameHarness.PointChannelAt("127.0.0.1", _h.Server!.GamePort);
        Frames.Run(_h.Model.loadUser());
    }

    void Enter(BattleHistoryWindow window, string number)
    {
        window.number!.Text = "";
        _h.Host.Click("Battle/BattleHistoryWindow/Share/Number");
        _h.Host.Type(number);
        _h.Host.Click("Battle/BattleHistoryWindow/Share/WatchNumberButton");
        _h.StepUntil(() => !window.Busy, "the battle asked for by number");
        _h.Host.Step();
    }

    [Fact]
    public void Another_player_watches_a_copied_arena_battle_by_its_number_but_finds_no_campaign_battle()
    {
        _h.StartUp();
        // The sharer's battles: one in the arena, fought on the board, and one on the campaign map.
        _h.EnterBattle(arena: true);
        var original = _h.Scene;
        _h.StepUntil(() => original.scriptActivate, "the board");
        var arena = _h.Model.battleScript!;
        original.SkipToResult();
        (_h.Model.selectedCampaign, _h.Model.selectedCity, _h.Model.selectedArea) = (0, 0, 0);
        Frames.Run(_h.Model.battle_campaign("0/1/2/-1/-1/-1"));
        Assert.NotNull(_h.Model.battleScript);

        Assert.NotNull(BattleHistoryWindow.Open());
        var window = Listed(2);
        var (campaignRow, arenaRow) = (window.list!.RowOf(0)!, window.list.RowOf(1)!);
        Assert.Equal((false, true), (window.Rows[0].arena, window.Rows[1].arena));
        // Only the arena battle offers its number to share.
        Assert.False(campaignRow.Transform.Find("Share")!.SceneObject.ActiveSelf);
        Assert.True(arenaRow.Transform.Find("Share")!.SceneObject.ActiveSelf);
        Assert.Equal("№ " + window.Rows[1].id, arenaRow.Transform.Find("Share/Number")!.SceneObject.GetComponent<Label>()!.Text);
        _h.Host.Click(arenaRow.Transform.Find("Share/CopyButton")!.SceneObject);
        Assert.Equal(window.Rows[1].id.ToString(System.Globalization.CultureInfo.InvariantCulture), _h.Host.Clipboard.GetText());
        Assert.Equal("Номер боя скопирован", window.ShareStatusText);
        var campaignNumber = window.Rows[0].id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        BecomeAnotherPlayer();
        var before = Summary(ServerRecord());
        window.CloseWindow();
        window.OpenWindow();
        window = Listed(0);
        Assert.True(_h.Host.Get("Battle/BattleHistoryWindow/Status").ActiveSelf);

        // The campaign battle's number is refused with its reason; the number stays typed and nothing is played.
        Enter(window, campaignNumber);
        Assert.Equal("Бой с таким номером не найден", window.ShareStatusText);
        Assert.Equal(campaignNumber, window.number!.Text);
        Assert.Same(original, _h.Host.Find<BattleScene>());
        Assert.False(original.replaying);
        // So is a number that is not a number.
        Enter(window, "-");
        Assert.Equal("Введите номер боя", window.ShareStatusText);

        Enter(window, _h.Host.Clipboard.GetText());
        _h.StepUntil(() => _h.Host.Find<BattleScene>() is { replaying: true, scriptActivate: true, dealing: false }, "the shared battle's board");
        var replay = _h.Scene;
        Assert.NotSame(original, replay);
        Assert.Equal(Fought(arena), Fought(_h.Model.battleScript!));
        Assert.True(replay.isArena());
        // The face-off names the sharer's side by its general, never by the watcher's own name.
        var model = _h.Model;
        var titles = model.rules.cardTypes![arena.disposition![0][0].id].title;
        var mine = _h.Host.Get("Battle/FaceOff/ClipBack/Clip/MyName").GetComponent<Label>()!.Text;
        Assert.Equal(titles[Math.Clamp(model.user!.lang, 0, titles.Length - 1)], mine);
        Assert.NotEqual(PlayerName.Shown(model, model.user.name), mine);

        // It plays through every action of the sharer's battle to the same end.
        replay.AccelerateHandler();
        replay.AccelerateHandler();
        var seen = new List<(int, int)>();
        _h.StepUntil(() =>
        {
            if (replay.scriptAction is { } a && (seen.Count == 0 || seen[^1].Item1 != replay.actionID))
                seen.Add((replay.actionID, a.action));
            return replay.ReplayWindow!.ActiveSelf;
        }, "the shared battle's end");
        Assert.Equal(arena.actions!.Select((a, i) => (i, a.action)), seen);
        Assert.Equal(BoardOracle.Final(arena), [.. new[] { replay.my!, replay.enemy! }.Select(side => side.Take(6).Select(v => v is null ? null : new BoardOracle.Slot(v.cardID, v.attackText!.value, v.defenseText!.value)).ToList())]);

        // Watching it changed nothing of the watcher, whose history stays empty.
        Assert.Equal(before, Summary(ServerRecord()));
        Assert.Equal(before, Summary(_h.Model.user!));
        Frames.Run(_h.Model.getBattles());
        Assert.Empty(_h.Model.battleHistory!);
    }
}
