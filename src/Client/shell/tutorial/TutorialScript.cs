using Brigade.Engine;
using GameModel;

/// <summary>
/// The tutorial overlay: one frame per tutorial scene over a dimmed screen, with the one control the scene
/// asks for lifted above the dimming. Taps on the dimming move the tutorial on, are ignored (the player has
/// to act) or hide the overlay (over the battle), scene by scene. Every step is written to the model file at
/// once, so a restarted game goes on where the player was; a player of level 2 or more never sees it.
/// </summary>
public sealed class TutorialScript : SceneComponent, ITutorial, IScreenWindow
{
    public Model? model;
    public Transform? deckButton;
    public int deckButtonDepth = -1;
    public Transform? campaignButton;
    public int campaignButtonDepth = -1;
    public Transform? ratingButton;
    public int ratingButtonDepth = -1;
    public Transform? clanButton;
    public int clanButtonDepth = -1;
    public Transform? tasksButton;
    public int tasksButtonDepth = -1;
    public Transform? upgradeLine;
    public int upgradeLineDepth = -1;
    public Transform? par;
    /// <summary>The deck selector's window, over which scene 6 is played.</summary>
    public SceneObject? DeckSelectorWindow;
    /// <summary>The first deck's edit button in the deck selector, the one scene 6 asks for.</summary>
    public Transform? deckEditButton;
    public SelectCardWindow? selectCardWindow;
    public CardsUpgrade? cardsUpgrade;
    public IScreenWindow? buyStarterPack;
    public IScreenWindow? tasksWindow;
    public OpenBackpackWindow? tutorialBackpack;
    public SceneObject? lang;
    public List<TutorialFrame> tutorialFrames = [];
    public SceneObject? dark;
    public AudioSource? audioSource;
    /// <summary>Everything the overlay shows; hidden while a window the scene does not expect is in front.</summary>
    public SceneObject? content;
    /// <summary>Where lifted controls are kept, above the dimming and under the frames.</summary>
    public Transform? lifted;
    /// <summary>The small mark of how far along the player is.</summary>
    public Label? progress;
    /// <summary>The button that offers to skip the tutorial, and the question it asks first.</summary>
    public SceneObject? skipButton;
    public SceneObject? skipAsk;
    /// <summary>Writes the model file; the game manager's by default.</summary>
    public Action? save;

    /// <summary>
    /// The tutorial is left out of this process: its players are the test and screen-browser players, who
    /// came for other screens that the overlay would cover. A new process has it on.
    /// </summary>
    public static bool leftOut;

    /// <summary>The scenes this screen's overlay plays; the others belong to another screen, where it stays hidden.</summary>
    public int firstScene = TutorialSteps.First;
    public int lastScene = TutorialSteps.Last;

    /// <summary>The lifted controls: where each came from and the stand-in that keeps its place in its row.</summary>
    readonly Dictionary<Transform, LiftedHome> _homes = [];

    /// <summary>
    /// A lifted control's home: its parent, and the stand-in of its size, pivot and scale that keeps its place
    /// there. While the stand-in moves (a window opening with its grow-in), the control follows it.
    /// </summary>
    sealed class LiftedHome(Transform parent, SceneObject placeholder)
    {
        public Transform Parent { get; } = parent;
        public SceneObject Placeholder { get; } = placeholder;
        public System.Numerics.Matrix3x2 Seen { get; set; } = placeholder.Transform.WorldMatrix;
    }

    /// <summary>The stored scene the overlay last drew, to notice a screen that moved the tutorial on by itself.</summary>
    int _drawn = int.MinValue;
    /// <summary>Which of the deck windows were open when the scene was last laid out: another set lays it out again.</summary>
    int _arranged = -1;
    bool _removed;

    Model CurrentModel() => model = GameManager.Instance.model;

    public int getScene() => CurrentModel().getTutorialScene();

    /// <summary>The overlay is on screen and taking part.</summary>
    public bool Showing => !_removed && SceneObject.ActiveSelf;

    public void OpenWindow() => showState();

    public void CloseWindow()
    {
        RestoreUI();
        SceneObject.SetActive(false);
    }

    static bool Finished(Model m) => m.user is { level: > 1 } || m.tutorialScene > TutorialSteps.Last;

    protected override void Start()
    {
        // A veteran never sees it; a player of the first level keeps it hidden, to be played again from the settings.
        if (CurrentModel().user is { level: > 1 })
        {
            Remove();
        }
        else if (model!.user is { } && Finished(model))
        {
            SceneObject.SetActive(false);
        }
        else if (firstScene != TutorialSteps.First)
        {
            // The campaign's and the battle's overlays show their scenes as their screen starts.
            showState();
        }
    }

    public void showState()
    {
        if (_removed)
        {
            return;
        }
        var m = CurrentModel();
        if (m.user is { level: > 1 })
        {
            Remove();
        }
        if (!leftOut && m.restoreTutorialScene())
        {
            Save();
        }
        RestoreUI();
        _drawn = m.tutorialScene;
        if (_removed || Finished(m) || leftOut)
        {
            SceneObject.SetActive(false);
            return;
        }
        var scene = PassOver(m);
        if (scene < firstScene || scene > lastScene)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        skipAsk?.SetActive(false);
        hideTutorialFrames();
        if (getFrameGameObject(scene) is { } visual)
        {
            visual.SetActive(true);
            ApplyCurrentUI();
        }
        if (progress is not null)
        {
            progress.Text = $"{scene}/{TutorialSteps.Last}";
        }
        if (audioSource is not null)
        {
            audioSource.Clip = getFrameSound(scene);
            if (audioSource.Clip is not null)
            {
                audioSource.Play();
            }
        }
    }

    /// <summary>
    /// The current scene, after passing over the upgrade's steps when the card on show cannot be upgraded now
    /// (too little gold, a general, a card at its top level): they would wait for an upgrade that cannot come.
    /// </summary>
    int PassOver(Model m)
    {
        var scene = m.getTutorialScene();
        var to = scene switch
        {
            11 or 12 when cardsUpgrade is { IsOpen: true } window && !window.CanUpgradeNow() => 15,
            // A step that asks for a card of a row the player has emptied would wait for ever.
            10 when selectCardWindow is { IsOpen: true, cards.cards.Count: 0 } => 15,
            16 when selectCardWindow is { IsOpen: true, cards.reserve.Count: 0 } => 18,
            _ => scene,
        };
        if (to != scene)
        {
            Debug.Log($"Scene {scene} cannot be played, tutorial goes on at {to}");
            m.tutorialScene = to;
            _drawn = m.tutorialScene;
            Save();
        }
        return to;
    }

    /// <summary>Puts the dimming back and every lifted control back in its place, at its former child index.</summary>
    public void RestoreUI()
    {
        if (dark is not null && dark.Transform.Parent != Transform)
        {
            dark.Transform.SetParent(Transform);
        }
        dark?.Transform.SetAsFirstSibling();
        Restore(deckButton, ref deckButtonDepth);
        Restore(campaignButton, ref campaignButtonDepth);
        Restore(ratingButton, ref ratingButtonDepth);
        Restore(clanButton, ref clanButtonDepth);
        Restore(tasksButton, ref tasksButtonDepth);
        int none = -1;
        foreach (var button in _homes.Keys.ToArray())
        {
            Restore(button, ref none);
            none = -1;
        }
        if (upgradeLine is not null && par is not null && upgradeLine.Parent != par)
        {
            upgradeLine.SetParent(par);
        }
        upgradeLineDepth = -1;
        // The editor hides its save button while a scene holds it; it is the overlay's to give back.
        selectCardWindow?.saveButton?.SceneObject.SetActive(true);
        _arranged = -1;
    }

    void Restore(Transform? button, ref int depth)
    {
        if (button is null || !_homes.Remove(button, out var home))
        {
            depth = -1;
            return;
        }
        int index = home.Placeholder.Transform.GetSiblingIndex();
        button.SetParent(home.Parent);
        button.SetSiblingIndex(depth >= 0 ? depth : index);
        DestroyImmediate(home.Placeholder);
        depth = -1;
    }

    /// <summary>
    /// Lifts a control above the dimming: it moves into the overlay at the same place on screen, and a
    /// stand-in of its size keeps its place in its row so nothing around it moves.
    /// </summary>
    void Lift(Transform? button, ref int depth)
    {
        if (button is null || lifted is null || button.Parent is not { } parent || _homes.ContainsKey(button))
        {
            return;
        }
        depth = button.GetSiblingIndex();
        var placeholder = new SceneObject(button.Name + "Place", parent);
        placeholder.Transform.Size = button.Size;
        placeholder.Transform.Pivot = button.Pivot;
        placeholder.Transform.LocalScale = button.LocalScale;
        placeholder.Transform.LocalPosition = button.LocalPosition;
        placeholder.Transform.SetSiblingIndex(depth);
        _homes[button] = new LiftedHome(parent, placeholder);
        button.SetParent(lifted);
    }

    /// <summary>Lifted controls stay over their places while those move (a window still growing in as the scene begins).</summary>
    void FollowPlaces()
    {
        if (lifted is null)
        {
            return;
        }
        foreach (var (button, home) in _homes)
        {
            var place = home.Placeholder.Transform;
            if (place.WorldMatrix == home.Seen)
            {
                continue;
            }
            home.Seen = place.WorldMatrix;
            button.Position = place.Position;
            var up = lifted.LossyScale;
            var want = place.LossyScale;
            if (up.X == 0 || up.Y == 0)
            {
                continue;
            }
            button.LocalScale = new System.Numerics.Vector3(want.X / up.X, want.Y / up.Y, 1);
        }
    }

    protected override void LateUpdate()
    {
        if (!_removed)
        {
            FollowPlaces();
        }
    }

    /// <summary>Whether a control is lifted above the dimming now.</summary>
    public bool IsLifted(Transform? button) => button is not null && _homes.ContainsKey(button);

    /// <summary>Lifts a control of a window the scene is played in (the deck editor, the card window) above the dimming.</summary>
    public void Raise(Transform? control)
    {
        int depth = -1;
        Lift(control, ref depth);
    }

    /// <summary>
    /// Which deck windows are open: the scenes of the deck editor and the card window are laid out by the
    /// window the player is in, and again whenever one opens or closes under the scene.
    /// </summary>
    int Arrangement() =>
        (DeckSelectorWindow is { ActiveInHierarchy: true } ? 1 : 0)
        | (selectCardWindow is { IsOpen: true } ? 2 : 0)
        | (cardsUpgrade is { IsOpen: true } ? 4 : 0);

    /// <summary>
    /// An editor scene while its window is not open (closed by the player, or a game started again at that
    /// scene): the way back in is lifted — the deck tile, the selector's edit button, or the card to open —
    /// so no scene waits for a window the player cannot reach.
    /// </summary>
    bool LiftWayBack(int scene)
    {
        if (selectCardWindow is not { IsOpen: true } editor)
        {
            if (DeckSelectorWindow is { ActiveInHierarchy: true })
            {
                Raise(deckEditButton);
            }
            else
            {
                Lift(deckButton, ref deckButtonDepth);
            }
            return true;
        }
        if (TutorialSteps.InCardWindow(scene) && cardsUpgrade is not { IsOpen: true })
        {
            // The card window was closed mid-scene: the card is opened again from its row.
            editor.updateTutorialUI(scene == 17 ? 16 : 10);
            return true;
        }
        return false;
    }

    public void ApplyCurrentUI()
    {
        var scene = CurrentModel().getTutorialScene();
        switch (scene)
        {
            case 1 or 2:
                tasksWindow?.CloseWindow();
                break;
            case 5:
                Lift(deckButton, ref deckButtonDepth);
                break;
            case 6:
                // The edit button of the selector; the selector's own button when the selector was closed.
                if (DeckSelectorWindow is { ActiveInHierarchy: true })
                {
                    Raise(deckEditButton);
                }
                else
                {
                    Lift(deckButton, ref deckButtonDepth);
                }
                break;
            case >= 7 and <= 23 when LiftWayBack(scene):
                break;
            case 7 or 8 or 9 or 10 or 15 or 16 or 19 or 20 or 21 or 22 or 23:
                selectCardWindow?.updateTutorialUI();
                break;
            case 11 or 12 or 13 or 17:
                cardsUpgrade?.updateTutorialUI();
                break;
            case 14 or 18:
                // The card window closes at these scenes; the editor is shown on its own again.
                cardsUpgrade?.updateTutorialUI();
                selectCardWindow?.updateTutorialUI();
                break;
            case 25:
                Lift(campaignButton, ref campaignButtonDepth);
                break;
            case 29 or 30:
                Lift(ratingButton, ref ratingButtonDepth);
                break;
            case 31:
                Lift(clanButton, ref clanButtonDepth);
                break;
            case 32 or 33:
                Lift(tasksButton, ref tasksButtonDepth);
                break;
        }
        _arranged = Arrangement();
        dark?.SetActive(!TutorialSteps.Undimmed(scene));
        // Skipping is offered inside the frame, clear of every window; the frames that have no place for it
        // (the map's, the battle's, the last one with its gift) do without.
        var place = getFrameGameObject(scene)?.Transform.Find(TutorialScriptLayout.SkipPlace);
        if (skipButton is not null && place is not null)
        {
            skipButton.Transform.SetParent(place, keepWorldPosition: false);
            skipButton.Transform.LocalPosition = default;
        }
        skipButton?.SetActive(place is not null);
    }

    /// <summary>Asks whether to skip the tutorial; nothing is skipped until the player says so.</summary>
    public void AskSkip()
    {
        skipAsk?.SetActive(true);
        skipAsk?.Transform.SetAsLastSibling();
    }

    public void CancelSkip() => skipAsk?.SetActive(false);

    /// <summary>Skips the rest of the tutorial for good: the end is written down as if scene 36 had been passed.</summary>
    public void Skip()
    {
        skipAsk?.SetActive(false);
        var m = CurrentModel();
        Debug.Log("Tutorial skipped at " + m.getTutorialScene());
        m.tutorialScene = Model.TUTORIAL_LAST_STEP;
        Save();
        showState();
    }

    /// <summary>A tap on the dimming or on the frame.</summary>
    public void Click()
    {
        var m = CurrentModel();
        var scene = m.getTutorialScene();
        Debug.Log("Click on " + scene);
        if (m.user is { level: > 1 })
        {
            Remove();
            return;
        }
        if (scene is < TutorialSteps.First or > TutorialSteps.Last || TutorialSteps.IgnoresTap(scene))
        {
            return;
        }
        if (TutorialSteps.HidesOnTap(scene))
        {
            RestoreUI();
            SceneObject.SetActive(false);
            return;
        }
        SwitchToNextTutorialScene();
    }

    public void SwitchToNextTutorialScene()
    {
        var m = CurrentModel();
        var scene = m.getTutorialScene();
        Debug.Log("Scene: " + scene);
        m.nextTutorialScene();
        if (scene == TutorialSteps.Last)
        {
            Debug.Log("Сохранение");
        }
        // Every step is kept at once, the last one included, so a game closed mid-way goes on from here.
        Save();
        Debug.Log("Next Scene: " + m.getTutorialScene());
        showState();
    }

    public void openBuyStarterPack() => buyStarterPack?.OpenWindow();

    /// <summary>Opens the gift backpack; the backpack moves the tutorial on when it is closed.</summary>
    public void openTutorialBackpack()
    {
        if (tutorialBackpack is null)
        {
            SwitchToNextTutorialScene();
            return;
        }
        tutorialBackpack.OpenTutorialBackpack();
    }

    public void restart()
    {
        CurrentModel().restartTutorial();
        _removed = false;
        Save();
        showState();
    }

    public void hideTutorialFrames()
    {
        foreach (var frame in tutorialFrames)
        {
            frame.visual?.SetActive(false);
        }
    }

    public SceneObject? getFrameGameObject(int id) => tutorialFrames.FirstOrDefault(f => f.id == id)?.visual;

    public AudioClip? getFrameSound(int id) => tutorialFrames.FirstOrDefault(f => f.id == id)?.ruSound;

    void Save()
    {
        if (save is not null)
        {
            save();
        }
        else
        {
            GameManager.Instance.saveModel();
        }
        // The server keeps it too, for a new installation; a step it missed is sent again with the next one.
        // The request runs on the game manager's lasting object: this overlay may hide or leave its scene first.
        var m = CurrentModel();
        if (!leftOut && m.user is { } u && u.tutorialScene != m.tutorialScene)
        {
            var runner = GameManager.Instance.initer?.GetComponent<Empty>() as SceneComponent ?? this;
            runner.StartRoutine(m.saveTutorialScene(m.tutorialScene));
        }
    }

    /// <summary>Takes the overlay away for good, every lifted control back in its place first.</summary>
    void Remove()
    {
        RestoreUI();
        _removed = true;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }

    /// <summary>Whether the current scene is played over that window (the home screen's scenes over none).</summary>
    bool Expected(SceneObject top, int scene) =>
        scene is >= 6 and <= 23
        && (ReferenceEquals(top, DeckSelectorWindow) || ReferenceEquals(top, selectCardWindow?.SceneObject) || ReferenceEquals(top, cardsUpgrade?.SceneObject));

    protected override void Update()
    {
        if (_removed)
        {
            return;
        }
        var m = CurrentModel();
        if (m.tutorialScene != _drawn)
        {
            // A screen moved the tutorial on by itself (or the record came in): keep it and redraw.
            if (_drawn != int.MinValue && m.tutorialScene > _drawn && _drawn > 0)
            {
                Save();
            }
            showState();
            return;
        }
        var scene = m.getTutorialScene();
        if (scene is >= 6 and <= 23 && SceneObject.ActiveSelf && _arranged != Arrangement())
        {
            // A deck window was closed under the scene (or opened again): lift what leads on now.
            RestoreUI();
            ApplyCurrentUI();
        }
        if (content is not null && !TutorialSteps.Undimmed(scene))
        {
            // A window the step does not expect (a question, a gift, an error) is read first; then the step goes on.
            var top = WindowStack.Of(SceneObject).Top;
            var free = top is null || Expected(top.SceneObject, scene);
            if (content.ActiveSelf != free)
            {
                content.SetActive(free);
                dark?.SetActive(free);
            }
        }
        else if (content is { ActiveSelf: false })
        {
            content.SetActive(true);
        }
        if (content is not { ActiveSelf: true } || Transform.Parent is not { } parent || Transform.GetSiblingIndex() == parent.ChildCount - 1)
        {
            return;
        }
        // A window opened over the step: the step's frame stays on top of it.
        Transform.SetAsLastSibling();
    }

    protected override void OnDestroy() => RestoreUI();
}
