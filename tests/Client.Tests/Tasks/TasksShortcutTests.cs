using Brigade.Client.Tests.Shell;
using Brigade.Engine;

namespace Brigade.Client.Tests.Tasks;

/// <summary>A task's shortcut leads to the window where it is done, when the game has that window.</summary>
public sealed class TasksShortcutTests : ShellTest
{
    sealed class Opened : IScreenWindow
    {
        public int Opens { get; private set; }

        public void OpenWindow() => Opens++;

        public void CloseWindow()
        {
        }
    }

    [Fact]
    public void A_task_in_progress_leads_to_its_window_and_one_whose_window_is_missing_offers_no_way()
    {
        SetReply("getTasks", """
            [{"type":1,"description":"Зарегистрируйтесь в игре","value":0,"need":1},
             {"type":5,"description":"Получите звезду в кампании","value":0,"need":1},
             {"type":2,"description":"Смените имя в профиле","value":1,"need":1}]
            """);
        ServeScripted();
        var home = StartToHome();
        var settings = new Opened();
        var profile = new Opened();
        home.settingsWindow = settings;
        home.profileWindow = profile;
        // A window the game lacks: here the campaign's.
        home.wayWindow = null;
        var window = (TasksWindow)home.tasksWindow!;
        window.OpenWindow();
        StepUntil(() => !window.Busy, "the daily tasks");
        Host.Step();

        var blocks = window.taskBlocks;
        // Register leads to settings; the campaign has no window here; a done task offers its reward instead.
        Assert.Equal([true, false, false], blocks.Take(3).Select(b => b.shortcut!.ActiveSelf));
        Host.Click(blocks[0].shortcut!);
        Assert.Equal((1, 0), (settings.Opens, profile.Opens));
        Assert.False(window.SceneObject.ActiveSelf);

        // Without a window to go to, the shortcut does nothing, not even close the tasks.
        window.OpenWindow();
        StepUntil(() => !window.Busy, "the daily tasks again");
        window.NavigateTo(HomeScene.TASK_CAMPAIGN_STAR);
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal((1, 0), (settings.Opens, profile.Opens));
    }
}
