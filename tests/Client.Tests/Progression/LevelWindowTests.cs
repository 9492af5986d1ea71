/*
 * Checks the level-up window, the experience badge, the gold label and the reward window in a
 * headless game that needs no server reply. The constructor loads an empty Start scene, installs
 * GameManager over the test world and gives it a user; each test then loads a Home scene that
 * holds just the level-up window's layout. Whatever else a test needs, such as a badge or a label,
 * it builds by hand. Tests change the model through _manager, step the host and read back what the
 * components show.
 */
using System.Drawing;
using System.Numerics;
using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Model;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Progression;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, and these tests share static state with
/// others: the channel's address and NewLevelWindow.mastShow.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class LevelWindowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// harness options read it.
    /// </summary>
    readonly ModelWorld _world = new();
    readonly GameHarness _game;
    readonly HeadlessHost _host;
    readonly GameManager _manager;

    public LevelWindowTests()
    {
        _game = new GameHarness(new HeadlessHostOptions { DataFolder = _world.Folder, Draw = false });
        // Nobody listens here: these windows need no reply.
        GameHarness.PointChannelAt("127.0.0.1", 9);
        _host = _game.Host;
        _host.Register("Start", 0, () => new SceneObject("StartRoot"));
        _host.Register(SceneTable.Home, 1, () =>
        {
            var ui = Ui.Canvas("Home");
            NewLevelWindowLayout.Build(ui, ui.Root);
        });
        _host.Load("Start");
        // Installed and given its user before any test loads Home, so the scripts in that scene
        // start with a filled model.
        _manager = GameManager.Install(_world.Services);
        // Later expectations rest on these values: the gold label first reads 10, and the badge
        // shows level 3 and this name.
        _manager.model.user = new User { gold = 10, level = 3, exp = 450, needExp = 1000, name = "Вера" };
    }

    /// <summary>
    /// The harness goes first because it was given the world's folder as its data folder.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// A null picture means that no picture may be active. The amount depends on the value alone: 5
    /// of the unknown type diamonds still reads "x 5" without a picture, while 0 gives an empty
    /// text even for gold, which has one.
    /// </summary>
    [Theory]
    [InlineData("buster", 2, "Buster", "x 2")]
    [InlineData("backpack", 1, "Backpack", "x 1")]
    [InlineData("gold", 0, "Gold", "")]
    [InlineData("premium", 7, "Premium", "x 7")]
    [InlineData("diamonds", 5, null, "x 5")]
    [InlineData("", 0, null, "")]
    public void A_level_up_shows_the_picture_of_its_reward_and_its_amount(string type, int value, string? picture, string count)
    {
        _host.Load(SceneTable.Home);
        var window = _host.Find<NewLevelWindow>()!;
        window.Show(new Level { number = 4, rewardType = type, rewardValue = value });
        Assert.Equal("4", window.number!.Text);
        Assert.Equal(count, window.count!.Text);
        // Collecting the active pictures, instead of checking the expected one, also catches a
        // second picture left on.
        var shown = new[] { window.imageBuster!, window.imageBackpack!, window.imageGold!, window.imagePremium! }
            .Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();
        Assert.Equal(picture is null ? [] : new[] { picture }, shown);
    }

    /// <summary>
    /// The amounts run from "x 1" to "x 12345", so the pair has to be centred for narrow and wide
    /// texts alike.
    /// </summary>
    [Theory]
    [InlineData("premium", 1)]
    [InlineData("gold", 400)]
    [InlineData("backpack", 12345)]
    public void The_rewards_amount_stands_beside_its_picture_the_pair_in_the_middle(string type, int value)
    {
        _host.Load(SceneTable.Home);
        var window = _host.Find<NewLevelWindow>()!;
        window.SceneObject.SetActive(true);
        window.Show(new Level { number = 4, rewardType = type, rewardValue = value });
        // Positions are read only after two frames, which gives the layout time to follow the text
        // that Show has just set.
        _host.Step();
        _host.Step();
        // Single throws unless exactly one picture is active, so the measurements below cannot use
        // the wrong one.
        var picture = new[] { window.imageBuster!, window.imageBackpack!, window.imageGold!, window.imagePremium! }.Single(p => p.ActiveSelf);
        var (art, count, panel) = (Rect(picture), Rect(window.count!.SceneObject), Rect(window.SceneObject));
        Assert.True(art.Right <= count.Left, $"the amount {count} runs into the picture {art}");
        // The text fits the rectangle it is drawn in, so the rectangles tell where the letters are.
        Assert.True(window.count.PreferredSize.X <= window.count.Transform.Size.X + 0.5f, $"\"{window.count.Text}\" ({window.count.PreferredSize.X:0}) is wider than its {window.count.Transform.Size.X:0} box");
        // The union is the smallest rectangle around both parts, so one Contains call checks
        // picture and amount together.
        Assert.True(panel.Contains(RectangleF.Union(art, count)), $"the reward leaves the window {panel}");
        // Halfway between the pair's outer edges: a picture starting at 100 and an amount ending
        // at 200 give 150, which must lie within one unit of the panel's middle.
        var middle = (art.Left + count.Right) / 2;
        Assert.True(Math.Abs(middle - (panel.Left + panel.Right) / 2) < 1, $"the reward's middle {middle} is off the window's");
    }

    /// <summary>
    /// Gives the upright box around an object's four world corners, so objects with different
    /// parents can be compared in one coordinate system.
    /// </summary>
    static RectangleF Rect(SceneObject obj)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        obj.Transform.GetWorldCorners(corners);
        // The limits start inside out, so the first corner replaces all four of them.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var c in corners)
            (left, top, right, bottom) = (Math.Min(left, c.X), Math.Min(top, c.Y), Math.Max(right, c.X), Math.Max(bottom, c.Y));
        return RectangleF.FromLTRB(left, top, right, bottom);
    }

    [Fact]
    public void After_a_battle_the_home_scene_shows_one_window_per_level_earliest_on_top_and_forgets_them()
    {
        _manager.model.upLevelReward = [new Level { number = 2 }, new Level { number = 3, rewardType = "gold", rewardValue = 50 }, new Level { number = 4 }];
        // Raised before Home loads, because the windows open as a result of that load; the next
        // test shows that the list alone opens nothing.
        NewLevelWindow.mastShow = true;
        _host.Load(SceneTable.Home);
        _host.Step();
        // Siblings later in the order lie on top, so the expected 4, 3, 2 puts level 2, the
        // earliest, in front.
        var windows = _host.FindAll<NewLevelWindow>(includeInactive: false)
            .OrderBy(w => w.Transform.GetSiblingIndex()).Select(w => w.number!.Text).ToArray();
        Assert.Equal(["4", "3", "2"], windows);
        Assert.Empty(_manager.model.upLevelReward!);
        Assert.False(NewLevelWindow.mastShow);

        // The last sibling is the front window; closing it must leave the other two open.
        _host.Click(_host.FindAll<NewLevelWindow>(includeInactive: false).OrderBy(w => w.Transform.GetSiblingIndex()).Last().SceneObject.Path + "/CloseButton");
        Assert.Equal(2, _host.FindAll<NewLevelWindow>(includeInactive: false).Length);
    }

    /// <summary>
    /// Needs mastShow to be false on entry. The rewards must also stay in the list, since they have
    /// not been shown.
    /// </summary>
    [Fact]
    public void Without_the_flag_no_level_up_window_opens()
    {
        _manager.model.upLevelReward = [new Level { number = 2 }];
        _host.Load(SceneTable.Home);
        _host.Step();
        Assert.Empty(_host.FindAll<NewLevelWindow>(includeInactive: false));
        Assert.Single(_manager.model.upLevelReward!);
    }

    /// <summary>
    /// Only whole tenths count: 450 of 1000 is 4.5 tenths and lights 4 segments, 999 still lights
    /// 9, and 1000 lights all 10. A needed experience of 0 must light none.
    /// </summary>
    [Theory]
    [InlineData(10, 450, 1000, 4)]
    [InlineData(10, 999, 1000, 9)]
    [InlineData(10, 1000, 1000, 10)]
    [InlineData(10, 300, 0, 0)]
    [InlineData(5, 0, 1000, 0)]
    public void The_badge_shows_a_segment_per_tenth_of_the_experience_needed(int segments, int exp, int needExp, int shown)
    {
        _host.Load(SceneTable.Home);
        var badge = new SceneObject("Badge").AddComponent<UserButtonStat>();
        var ui = new Ui(badge.SceneObject);
        badge.Level = ui.Label(badge.SceneObject, "", Theme.Body, name: "Level");
        badge.Name = ui.Label(badge.SceneObject, "", Theme.Body, name: "Name");
        // The badge gets its segments and labels before the step below, in which it first draws
        // itself.
        for (int i = 0; i < segments; i++)
            badge.Progress.Add(new SceneObject($"Segment{i}", badge.SceneObject));
        _manager.model.user!.exp = exp;
        _manager.model.user.needExp = needExp;
        _host.Step();
        Assert.Equal(shown, badge.Progress.Count(s => s.ActiveSelf));
        Assert.Equal(("3", "Вера"), (badge.Level.Text, badge.Name.Text));
    }

    [Fact]
    public void The_gold_count_redraws_when_the_players_gold_changes()
    {
        _host.Load(SceneTable.Home);
        var obj = new SceneObject("Gold");
        var label = obj.AddComponent<Label>();
        obj.AddComponent<UpdateGoldCount>();
        _host.Step();
        Assert.Equal("10", label.Text);
        // Only the model changes and nothing here notifies the label, so the component has to
        // notice the new value during the next step.
        _manager.model.user!.gold = 250;
        _host.Step();
        Assert.Equal("250", label.Text);
    }

    [Fact]
    public void A_reward_window_without_a_battle_logs_the_failure_and_stays_open()
    {
        _host.Load(SceneTable.Home);
        var obj = new SceneObject("Reward");
        var window = obj.AddComponent<RewardWindow>();
        // Hidden first, so that being active afterwards proves the call opened it.
        obj.SetActive(false);
        _manager.model.battleScript = null;
        // With no battle the method fails inside, yet the call must return normally: the exception
        // ends up in the host's log.
        window.ShowCurrentReward();
        Assert.True(obj.ActiveSelf);
        Assert.Contains(_host.Log.Entries, e => e.Message.StartsWith("Exception in RewardWindow: ", StringComparison.Ordinal));
    }
}
