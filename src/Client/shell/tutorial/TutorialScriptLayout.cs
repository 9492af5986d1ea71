using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The tutorial overlay over the home screen: the dimming (a tap on it goes to the overlay), the layer the
/// lifted controls are kept in, one frame per scene with the sergeant's picture, the scene's words and its
/// control, and the mark of how far along the player is. Built last, so it lies above every window.
/// </summary>
public static class TutorialScriptLayout
{
    public const string Name = "Tutorial";

    /// <summary>The place in a frame where the skip button is put while that frame is shown.</summary>
    public const string SkipPlace = "SkipPlace";

    static readonly (float W, float H) SkipSize = (360, 54);

    static readonly (float W, float H) Frame = (1180, 290);
    static readonly (float W, float H) AsideFrame = (1100, 170);

    public static TutorialScript Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(home);
        var tutorial = BuildOverlay(ui);
        var root = ui.Root.Transform;
        tutorial.deckButton = root.Find("Menu/DeckButton");
        tutorial.tasksButton = root.Find("Menu/TasksButton");
        tutorial.ratingButton = root.Find("Menu/RatingButton");
        tutorial.clanButton = root.Find("Menu/ClanButton");
        tutorial.campaignButton = root.Find("Centre/CampaignButton");
        tutorial.tasksWindow = home.tasksWindow;
        tutorial.buyStarterPack = home.buyStarterPackWindow;
        if (home.cardsUpgrade is CardsUpgrade cards)
        {
            tutorial.cardsUpgrade = cards;
            cards.tutorial = tutorial;
        }
        if (home.deckSelectorWindow is DeckSelectorWindow selector)
        {
            tutorial.DeckSelectorWindow = selector.SceneObject;
            tutorial.deckEditButton = selector.Transform.Find("Flags/Deck0/EditButton");
        }
        if (ui.Root.GetComponentInChildren<SelectCardWindow>(includeInactive: true) is { } editor)
        {
            tutorial.selectCardWindow = editor;
            editor.tutorial = tutorial;
        }
        if (ui.Root.GetComponentInChildren<OpenBackpackWindow>(includeInactive: true) is { } pack)
        {
            tutorial.tutorialBackpack = pack;
            pack.tutorial = tutorial;
        }
        if (home.wayWindow is WayWindowScript way)
        {
            way.tutorial = tutorial;
        }
        home.tutorialWindow = tutorial;
        return tutorial;
    }

    /// <summary>The overlay of a screen that plays only some scenes (the campaign map, the battle); it shows them as the screen starts.</summary>
    public static TutorialScript BuildFor(Ui ui, int firstScene, int lastScene)
    {
        var tutorial = BuildOverlay(ui);
        tutorial.firstScene = firstScene;
        tutorial.lastScene = lastScene;
        tutorial.SceneObject.SetActive(true);
        return tutorial;
    }

    /// <summary>The overlay itself, hidden until the screen starts the tutorial.</summary>
    public static TutorialScript BuildOverlay(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var obj = ui.Object(ui.Root, Name, (1920, 1080));
        obj.Transform.Stretch();
        var tutorial = obj.AddComponent<TutorialScript>();

        var dark = ui.Image(obj, null, (1920, 1080), color: Theme.Dim, name: "Dark", raycast: true);
        dark.Transform.Stretch();
        dark.SceneObject.AddComponent<TutorialTapArea>().tutorial = tutorial;
        tutorial.dark = dark.SceneObject;

        var content = ui.Object(obj, "Content", (1920, 1080));
        content.Transform.Stretch();
        tutorial.content = content;
        var lifted = ui.Object(content, "Lifted", (1920, 1080));
        lifted.Transform.Stretch();
        tutorial.lifted = lifted.Transform;

        foreach (var step in TutorialSteps.All)
        {
            tutorial.tutorialFrames.Add(new TutorialFrame
            {
                id = step.Scene,
                visual = BuildFrame(ui, content, tutorial, step),
                ruSound = FindClip(TutorialSoundRecipes.ForScene(step.Scene)),
            });
        }

        tutorial.progress = ui.Label(content, "", Theme.NumberSmall, (-30, -150), (160, 50), TextAlign.Right, "Progress", Anchor.TopRight, translate: false);
        tutorial.progress.Transform.Pivot = new System.Numerics.Vector2(1, 1);
        tutorial.skipButton = ui.Button(content, "Пропустить обучение", default, tutorial.AskSkip, ButtonKind.Secondary, SkipSize, name: "SkipButton").SceneObject;
        tutorial.skipButton.SetActive(false);
        BuildSkipQuestion(ui, content, tutorial);
        tutorial.audioSource = new SceneObject("Voice", obj).AddComponent<AudioSource>();
        obj.SetActive(false);
        return tutorial;
    }

    /// <summary>
    /// One scene's frame: the picture at its left, the words beside it and, under them, the frame's control or
    /// the hint that a tap goes on. A frame over another screen is a low strip along its top edge, over its title.
    /// </summary>
    static SceneObject BuildFrame(Ui ui, SceneObject parent, TutorialScript tutorial, TutorialStep step)
    {
        var aside = TutorialSteps.Aside(step.Scene);
        var size = aside ? AsideFrame : Frame;
        var frame = ui.Panel(parent, $"Frame{step.Scene}", size, (0, aside ? -100 : -190), anchor: Anchor.Top);
        frame.AddComponent<TutorialTapArea>().tutorial = tutorial;
        float picture = size.H - (aside ? 30 : 60);
        ui.Icon(frame, Sprite.FromArt(step.Picture, 256, 256), picture, (-size.W / 2 + 30 + picture / 2, 0), "Picture");
        float textLeft = -size.W / 2 + 60 + picture;
        float hintHeight = aside ? 70 : 110;
        float textWidth = size.W / 2 - 30 - textLeft;
        var words = ui.Label(frame, step.Text, aside ? Theme.Caption : Theme.Body, (textLeft + textWidth / 2, aside ? 15 : 30), (textWidth, size.H - hintHeight), TextAlign.Left, "Text");
        words.ShrinkToFit = true;
        var below = (textLeft + textWidth / 2, -size.H / 2 + (aside ? 28 : 45));
        if (step.Action != TutorialStepAction.None)
        {
            Action act = step.Action == TutorialStepAction.OpenBackpack ? tutorial.openTutorialBackpack : tutorial.openBuyStarterPack;
            ui.Button(frame, TutorialSteps.ActionText(step.Action), (below.Item1 + textWidth / 2 - 190, below.Item2 + 5), act, ButtonKind.Primary, (380, 72), name: "Action");
        }
        else if (!TutorialSteps.IgnoresTap(step.Scene))
        {
            ui.Label(frame, "Коснись, чтобы продолжить", Theme.Small, below, (textWidth, 40), TextAlign.Right, "Hint");
        }
        if (step.Scene != TutorialSteps.Last && !TutorialSteps.Undimmed(step.Scene) && !TutorialSteps.HidesOnTap(step.Scene))
        {
            // Under the words, at the left: the hint and the frame's own control keep the right.
            ui.Object(frame, SkipPlace, (1, 1), (textLeft + SkipSize.W / 2, below.Item2 + (aside ? 2 : 5)));
        }
        frame.SetActive(false);
        return frame;
    }

    /// <summary>The question before skipping, over the frames; its answers are the overlay's own.</summary>
    static void BuildSkipQuestion(Ui ui, SceneObject content, TutorialScript tutorial)
    {
        var ask = ui.Panel(content, "SkipAsk", (900, 330));
        ui.Label(ask, "Пропустить обучение до конца?", Theme.Body, (0, 60), (800, 130), name: "Question");
        ui.Button(ask, "Продолжить", (-210, -90), tutorial.CancelSkip, ButtonKind.Secondary, (360, 84), name: "ContinueButton");
        ui.Button(ask, "Пропустить", (210, -90), tutorial.Skip, ButtonKind.Primary, (360, 84), name: "ConfirmSkipButton");
        ask.SetActive(false);
        tutorial.skipAsk = ask;
    }

    static AudioClip? FindClip(string name)
    {
        var sounds = EngineObject.FindObjectOfType<GameSounds>(includeInactive: true);
        return sounds is not null && sounds.Clips.TryGetValue(name, out var clip) ? clip : null;
    }
}
