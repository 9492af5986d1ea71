/*
 * Builds the rating window hidden, together with the reward table, the battle-limit window and the
 * arena status line, and stores the rating and battle-limit windows on the HomeScene. Build lays
 * out the two columns and hands their labels and containers to RatingWindowScript, which loads the
 * table whenever it is enabled. BuildReward makes the reward panel, where ArenaRewardWindow and
 * RatingTimerViewer are bound to the same timer row, buttons and time label, while one RatingTimer
 * serves the viewer and the window script.
 */
using Brigade.Engine;
using Brigade.Engine.Text;
using Rating;

/// <summary>
/// The arena rating window over the home screen: the best players on the left, the player's place, rating and
/// neighbours with the reward panel on the right; with it the reward table, the battle-limit window and the
/// arena line under the home screen's arena button.
/// </summary>
public static class RatingWindowLayout
{
    public const string WindowName = "RatingWindow";
    /// <summary>
    /// Sets the length of the script's top array. Load hides rows without a player and ignores
    /// players past the end: 6 players leave rows 7 to 10 hidden.
    /// </summary>
    public const int TopRows = 10;
    /// <summary>
    /// The same for the neighbours: Load fills as many labels as the reply has places around the
    /// player, up to this number.
    /// </summary>
    public const int AroundRows = 5;

    public static RatingWindowScript Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(home);
        // Built before the rating window because the reward panel's help button is bound to its
        // OpenWindow.
        var help = RatingHelpWindowLayout.Build(ui);
        var window = ui.Window(WindowName, (1560, 920), "Рейтинг арены");
        var view = window.AddComponent<RatingWindowScript>();
        view.helpWindow = help;
        view.modal = window.GetComponent<UiModalWindow>();
        var body = ui.Row(window, "Body", spacing: 40, at: (0, -40), size: (1460, 700), align: Alignment.Top);

        // The best players.
        var left = ui.Column(body, "Best", spacing: 10, size: (640, 700), align: Alignment.Top);
        ui.Label(left, "Лучшие игроки", Theme.Heading, size: (640, 64), name: "Heading");
        var list = ui.Column(left, "List", spacing: 8, size: (640, 0), align: Alignment.Top);
        var top = new Label[TopRows];
        for (var i = 0; i < TopRows; i++)
        {
            var row = ui.Row(list, $"Place{i + 1}", spacing: 16, size: (640, 52), align: Alignment.Left, padding: new Padding(16, 0, 0, 0));
            // The first three places get a gold wash and the others a steel one; i counts from 0,
            // so i < 3 means places 1 to 3.
            Background(ui, row, i < 3 ? Theme.Gold : Theme.Steel, i < 3 ? 0.22f : 0.3f);
            ui.Label(row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.NumberSmall, size: (60, 52), name: "Number");
            // The label must stay a direct child of its row: Load hides the label's parent, which
            // takes the number and background with it. It is not translated here because
            // PlayerName.Shown has already chosen the text.
            top[i] = ui.Label(row, "", Theme.Body, size: (520, 52), align: TextAlign.Left, name: "Name", translate: false);
        }
        view.top = top;
        // Load hides this list and the rank column until the reply is in, so names from an earlier
        // opening are not seen meanwhile.
        view.list = list;

        // The player's own place and the reward.
        var right = ui.Column(body, "Mine", spacing: 14, size: (780, 700), align: Alignment.Top);
        var rank = ui.Column(right, "Rank", spacing: 8, size: (780, 0), align: Alignment.Top);
        view.myRank = Ui.Translator(ui.Label(rank, RatingWindowScript.MyRankText, Theme.Heading, size: (780, 60), name: "MyRank"));
        view.myRating = Ui.Translator(ui.Label(rank, RatingWindowScript.MyRatingText, Theme.BodyMuted, size: (780, 44), name: "MyRating"));
        ui.Label(rank, "Рядом с вами", Theme.Caption, size: (780, 44), name: "AroundHeading");
        var around = new Label[AroundRows];
        for (var i = 0; i < AroundRows; i++)
            around[i] = ui.Label(rank, "", Theme.Body, size: (600, 42), name: $"Around{i}", translate: false);
        view.around = around;
        // Holds the place, rating and neighbours but not the reward panel, which therefore stays
        // visible while the table loads.
        view.rank = rank;

        view.rewardWindow = BuildReward(ui, right, view, help);
        // Not translated by the label, since the script passes text already in the player's
        // language. SetStatus shows the label for a non-empty text and hides it for an empty one.
        view.status = ui.Label(window, "", Theme.Body.With(Theme.GoldLight), (0, -400), (1400, 50), name: "Status", translate: false);
        view.status.SceneObject.SetActive(false);
        var dots = ui.Dots(window, (0, 0), "Loading");
        view.preloader = dots.SceneObject.AddComponent<PreloaderAmination>();
        dots.SceneObject.SetActive(false);
        window.SetActive(false);

        home.ratingWindow = view;
        // This build reads home.adManager, so that field has to be set before the rating window is
        // built.
        home.noBattlesToday = NoBattlesTodayWindowLayout.Build(ui, home);
        ArenaStatusLayout.Build(ui);
        return view;
    }

    /// <summary>
    /// Makes the reward panel and its timer, and also sets view.ratingTimer. RatingTimerViewer
    /// redraws every 0.3 s and sets the timer row and both buttons itself, so a visibility change
    /// made elsewhere can be undone at its next redraw.
    /// </summary>
    static ArenaRewardWindow BuildReward(Ui ui, SceneObject parent, RatingWindowScript view, RatingHelpWindowScript help)
    {
        var panel = ui.Object(parent, "ArenaRewardWindow", (780, 330));
        var reward = panel.AddComponent<ArenaRewardWindow>();
        // Gold for the first place, silver for the second, steel for the rest, washed over the panel's inset.
        reward.back01 = Background(ui, panel, Theme.Steel, 0.35f, "Back01");
        reward.back02 = Background(ui, panel, new Color(0.8f, 0.84f, 0.92f), 0.22f, "Back02");
        reward.back03 = Background(ui, panel, Theme.Gold, 0.25f, "Back03");
        var inset = ui.Inset(panel, (780, 330), name: "Inset");
        // Goes below the washes because it is moved to the front of the child order last: the
        // three washes stand as Back03, Back02, Back01, and the inset then lands before Back03.
        // Moved any earlier, it would end up above some of them.
        inset.Transform.SetAsFirstSibling();
        var column = ui.Column(panel, "Content", spacing: 12, size: (780, 330), padding: new Padding(0, 0, 18, 18));
        reward.caption = Ui.Translator(ui.Label(column, ArenaRewardWindow.PlaceCaption, Theme.Caption, size: (740, 44), name: "Caption"));
        var amounts = ui.Row(column, "Amounts", spacing: 18, size: (740, 80));
        ui.Icon(amounts, Theme.Gold64, 60, name: "GoldIcon");
        reward.gold = ui.Label(amounts, "0", Theme.Number, size: (180, 70), align: TextAlign.Left, name: "Gold");
        ui.Icon(amounts, Theme.Star, 60, name: "ExpIcon");
        reward.exp = ui.Label(amounts, "0", Theme.Number, size: (180, 70), align: TextAlign.Left, name: "Exp");

        // A plain object rather than a row, so the countdown and the two buttons lie over the same
        // spot and the viewer switches between them.
        var controls = ui.Object(column, "Controls", (740, 110));
        var timer = ui.Row(controls, "RewardTimer", spacing: 16, size: (740, 70));
        var back = ui.Image(timer, Theme.PanelInner, (0, 0), name: "RewardTimerBack");
        back.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        back.Transform.Stretch();
        ui.Label(timer, "Следующая награда через", Theme.Body, size: (420, 60), align: TextAlign.Right, name: "TimerCaption");
        var time = ui.Label(timer, "", Theme.Number, size: (240, 60), align: TextAlign.Left, name: "Time");
        reward.time = time;
        reward.rewardTimer = timer;
        reward.rewardTimerBack = back.SceneObject;
        // GetArenaReward does nothing while a load or collection is running, so a second press
        // sends no second request.
        var grab = ui.Button(controls, "Забрать награду", (0, 0), view.GetArenaReward, ButtonKind.Success, (420, Theme.ButtonHeight), Theme.Gold64, "GrabButton");
        reward.GrabButton = grab.SceneObject;
        var helpButton = ui.Button(controls, "Награды арены", (0, 0), help.OpenWindow, ButtonKind.Secondary, (420, Theme.ButtonHeight), name: "HelpButton");
        reward.helpButt = helpButton.SceneObject;

        // The timer and its viewer sit on the panel, not on the row they control, so hiding the
        // countdown does not stop the counting or the redraws.
        var ratingTimer = panel.AddComponent<RatingTimer>();
        var viewer = panel.AddComponent<RatingTimerViewer>();
        viewer.ratingTimer = ratingTimer;
        viewer.timeViewer = timer;
        viewer.rewardButton = grab.SceneObject;
        viewer.helpButton = helpButton.SceneObject;
        viewer.textMesh = time;
        reward.viewer = viewer;
        // The window script needs the same timer: after a collection it renews the period if the
        // time left is below zero.
        view.ratingTimer = ratingTimer;
        // Place marks and buttons start hidden: nothing about the place shows before the server has said it.
        foreach (var o in new[] { reward.back01, reward.back02, reward.back03, timer, grab.SceneObject, helpButton.SceneObject })
            o.SetActive(false);
        return reward;
    }

    /// <summary>
    /// Puts a tinted wash behind the parent's existing children and returns its object so the
    /// caller can switch it. The given alpha replaces the tint's own.
    /// </summary>
    static SceneObject Background(Ui ui, SceneObject parent, Color tint, float alpha, string name = "Back")
    {
        var image = ui.Image(parent, Theme.RowHighlight, (0, 0), color: new Color(tint.R, tint.G, tint.B, alpha), name: name);
        // Without this, a parent that is a row would give the wash a place among its cells; the
        // zero size is then replaced by stretching over the parent.
        image.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        image.Transform.Stretch();
        image.Transform.SetAsFirstSibling();
        return image.SceneObject;
    }
}
