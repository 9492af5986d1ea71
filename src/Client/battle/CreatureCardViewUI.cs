/*
 * Fills one card's parts from a CardType or a BattleCard and animates them. The BattleCard
 * overload runs the CardType one for picture, title and sounds, then writes the battle's own
 * numbers over the table's. During play setAttack and setHP report differences to the floating
 * changes, while Update advances two timers: actionTime for the rising ability icon and
 * deadCounter for the death fade, which ends by destroying the object. Wake must record the health
 * number's place before setGeneral moves it, so updateCard calls it first.
 */
using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The card view of every screen that shows a card: picture, numbers, frame by level, flag, general
/// and premium looks; on the board also the floating changes, the rising ability icon, the hit
/// flash, the card back and the death fade.
/// </summary>
public sealed class CreatureCardViewUI : SceneComponent
{
    public Image? Background;
    public Image? Image;
    public Label? bodyText;
    public Image? level;
    public Image? DeadMask;
    public DigiFontUI? attackText;
    public DigiFontUI? defenseText;
    public DigiFontUI? attackModifier;
    public DigiFontUI? hpModifier;
    public List<Sprite> levelSprites = [];
    public List<Sprite> levelLabelSprites = [];
    public Sprite? premiumBack;
    /// <summary>
    /// Stays -1 until updateCard runs; CardDetails takes a number outside the card table as having
    /// no type.
    /// </summary>
    public int cardID = -1;
    public List<Sprite> flags = [];
    public Image? shadow;
    public Image? Flag;
    /// <summary>The nation's badge of the colour-blind palette (shape and pattern), and its pictures by country.</summary>
    public Image? NationMark;
    public List<Sprite> nationMarks = [];
    public Sprite? shirt;
    public List<SceneObject> NormalCardGraph = [];
    public Image? boom;
    public AudioClip? sound1;
    public AudioClip? sound2;
    public SceneObject? border;
    public SceneObject? borderPremium;
    public SceneObject? borderLeader;
    public Image? Action;
    public List<Sprite> abilities = [];
    /// <summary>
    /// The health number's resting place within the card, to which ResetHealthPlace returns it when
    /// a view that showed a general is given an ordinary card.
    /// </summary>
    public Vector3 defStartPos;
    /// <summary>
    /// Negative while the card lives. dead sets it to 1 and Update counts it down; CardDetails
    /// ignores cards where it is not below 0.
    /// </summary>
    public float deadCounter = -1;
    public float actionTime;
    public Vector3 baseActionPosition;
    public Vector3 destination;
    public Color destColor = new(1, 1, 1, 0);
    /// <summary>The level the card shows (its details tell it).</summary>
    public int shownLevel;
    /// <summary>The card's name in the player's language, under the picture.</summary>
    public Label? titleText;

    bool _woken;

    protected override void Awake() => Wake();

    /// <summary>The waking steps, run once even when the card is filled before the engine wakes it.</summary>
    void Wake()
    {
        // A card made in code wakes as soon as the component is added, before its parts are set.
        if (_woken || !defenseText)
            return;
        _woken = true;
        attackModifier?.hideFide();
        hpModifier?.hideFide();
        if (Action)
            Action!.SceneObject.SetActive(false);
        // Read before a general's look can move the number; read later, the attack's corner would
        // be taken for its resting place.
        if (defenseText)
            defStartPos = defenseText!.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (deadCounter > 0)
        {
            // The counter falls from 1 to 0 in half an action length: with a length of 2 seconds
            // the fade takes 1. It also serves as the mask's alpha, hence the floor at 0 below.
            deadCounter -= 2 * Time.DeltaTime / BattleScene.actionLength;
            if (DeadMask)
                DeadMask!.Color = new Color(1, 1, 1, Math.Max(deadCounter, 0));
            // From here the outer test fails, so destruction is requested once.
            if (deadCounter <= 0)
                Destroy(SceneObject);
        }
        if (Action && Action!.SceneObject.ActiveSelf)
        {
            actionTime += Time.DeltaTime;
            // Colour and position share one clock: after 0.5 seconds the icon is half transparent
            // and halfway up, and after 1 second both stand at their ends.
            Action.Color = Color.Lerp(Color.White, destColor, Math.Clamp(actionTime, 0, 1));
            Action.Transform.Position = Vector3.Lerp(baseActionPosition, destination, Math.Clamp(actionTime, 0, 1));
        }
    }

    protected override void OnDestroy()
    {
        if (shadow)
            Destroy(shadow!.SceneObject);
        // A change lifted out of the card must not stay behind over an empty slot.
        foreach (var change in new[] { attackModifier, hpModifier })
        {
            // A change still under the card goes with it; only one that was moved to another
            // parent needs destroying here.
            if (change && !change!.Transform.IsChildOf(Transform))
                Destroy(change.SceneObject);
        }
    }

    static Rules Rules => GameManager.Instance.model.rules;

    /// <summary>
    /// Shows a card as the rules define it at level l, counted from 1. Only a premium of exactly 1
    /// gives the premium look. Since views are reused, the steps also undo what an earlier card
    /// left, such as a general's health place.
    /// </summary>
    public void updateCard(CardType cardType, int l, int premium)
    {
        Wake();
        Hub.log("update_card ", cardType.id);
        // Level 1 reads cardDefs[0]. A level outside the table leaves the numbers as they stood.
        if (l >= 1 && l - 1 < cardType.cardDefs.Length)
        {
            attackText?.set(cardType.cardDefs[l - 1].attack);
            defenseText?.set(cardType.cardDefs[l - 1].hp);
        }
        var hub = Hub.Ensure();
        if (Image)
        {
            Image!.Sprite = Picture(hub, cardType.id);
            Image.Color = Color.White;
        }
        // Clearing the address makes a picture still loading for the previous card fail the
        // comparison in updateTexture, so it cannot land on this one.
        pictureAddress = "";
        if (CardPictures.IsUploaded(cardType.image))
            updateTexture(cardType.image);
        sound1 = At(hub.card_sounds1, cardType.id);
        sound2 = At(hub.card_sounds2, cardType.id);
        if (bodyText)
            bodyText!.SceneObject.SetActive(false);
        if (titleText)
            titleText!.Text = Title(cardType);
        // Must come before setPremium, because both write the background sprite and the later one
        // wins.
        setLevel(l);
        cardID = cardType.id;
        attackModifier?.delta(0);
        attackModifier?.hideFide();
        hpModifier?.delta(0);
        hpModifier?.hideFide();
        if (cardType.isGeneral())
        {
            Hub.log("GENERAL ", cardType.id);
            setGeneral();
        }
        else
        {
            ResetHealthPlace();
            ShowNormalGraph(true);
            SetShown(border, true);
            SetShown(borderPremium, true);
            SetShown(borderLeader, false);
        }
        if (Flag)
            Flag!.Sprite = At(flags, cardType.country);
        if (NationMark)
            NationMark!.Sprite = At(nationMarks, cardType.country);
        if (premium == 1)
            setPremium();
    }

    public void updateCard(BattleCard battleCard)
    {
        var types = Rules.cardTypes;
        // An id outside the table gets a bare CardType with only its id and country, so the flag
        // and nation mark can still be chosen.
        var type = types is not null && battleCard.id >= 0 && battleCard.id < types.Count
            ? types[battleCard.id]
            : new CardType { id = battleCard.id, country = battleCard.country() };
        updateCard(type, battleCard.level, battleCard.p);
        attackModifier?.hideFide();
        hpModifier?.hideFide();
        // Battle values replace the table's through set, not setAttack or setHP, so filling a card
        // sends no difference to the changes.
        attackText?.set(battleCard.attack);
        defenseText?.set(battleCard.hp);
        setLevel(battleCard.level);
        if (Flag)
            Flag!.Sprite = At(flags, battleCard.country());
        if (NationMark)
            NationMark!.Sprite = At(nationMarks, battleCard.country());
        if (battleCard.isGeneral())
        {
            setGeneral();
        }
        else
        {
            ResetHealthPlace();
            SetShown(border, true);
            SetShown(borderPremium, false);
            SetShown(borderLeader, false);
        }
        // setLevel above has put the level frame back, so the premium frame is applied again. A
        // premium general ends with both the premium and the leader border on.
        if (battleCard.p == 1)
            setPremium();
    }

    public void setAttack(int n)
    {
        Hub.log("setAttack(", n, ")");
        if (!attackText)
            return;
        // The difference needs the old value, so it is taken before set: going from 5 to 3 passes
        // -2, while the other order would pass 0.
        attackModifier?.delta(n - attackText!.value);
        attackText!.set(n);
    }

    public void setHP(int n)
    {
        if (!defenseText)
            return;
        // Same order as in setAttack: health falling from 10 to 7 passes -3.
        hpModifier?.delta(n - defenseText!.value);
        defenseText!.set(n);
    }

    public void setLevel(int l)
    {
        // Kept even when no sprite matches: with three frames, level 4 is remembered but the
        // previous frame and label stay.
        shownLevel = l;
        if (Background && l >= 1 && l - 1 < levelSprites.Count)
            Background!.Sprite = levelSprites[l - 1];
        if (level && l >= 1 && l - 1 < levelLabelSprites.Count)
            level!.Sprite = levelLabelSprites[l - 1];
    }

    public void setPremium()
    {
        // Takes the place of the level frame; the level label still tells the level.
        if (Background && premiumBack is not null)
            Background!.Sprite = premiumBack;
        SetShown(border, false);
        SetShown(borderPremium, true);
    }

    public void setGeneral()
    {
        ShowNormalGraph(false);
        // The health number takes the attack number's world position. The attack number itself
        // does not move, so a second call changes nothing.
        if (defenseText && attackText)
            defenseText!.Transform.Position = attackText!.Transform.Position;
        SetShown(border, false);
        SetShown(borderPremium, false);
        SetShown(borderLeader, true);
    }

    /// <summary>
    /// Turns the card to its back but leaves picture, title, borders and level alone; dead and
    /// CardTemplateLayout.ShowBack hide those themselves.
    /// </summary>
    public void showShirt()
    {
        Shown(attackText, false);
        Shown(defenseText, false);
        if (bodyText)
            bodyText!.SceneObject.SetActive(false);
        attackModifier?.delta(0);
        attackModifier?.hideFide();
        hpModifier?.delta(0);
        hpModifier?.hideFide();
        if (Background)
            Background!.Sprite = shirt;
        if (Flag)
            Flag!.SceneObject.SetActive(false);
        if (NationMark)
            NationMark!.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Leaves only the death mask of the card's main parts on show, then starts the countdown in
    /// Update that fades the mask and destroys the card.
    /// </summary>
    public void dead()
    {
        showShirt();
        if (titleText)
            titleText!.SceneObject.SetActive(false);
        Shown(Image, false);
        SetShown(border, false);
        SetShown(borderPremium, false);
        SetShown(borderLeader, false);
        Shown(level, false);
        ShowNormalGraph(false);
        Shown(shadow, false);
        Shown(DeadMask, true);
        Shown(Background, false);
        deadCounter = 1;
    }

    /// <summary>
    /// Raises an ability icon for one second. Icons count from 1; 0 or less just takes down the one
    /// on show.
    /// </summary>
    public void showAction(int icon)
    {
        if (!Action)
            return;
        if (Action!.SceneObject.ActiveSelf)
        {
            // The pending hide is cancelled, or it would cut the new icon short. HideAction then
            // returns the icon to its base, so the new rise starts from there and not from midway.
            CancelInvoke(nameof(HideAction));
            HideAction();
        }
        else
        {
            // Recorded only while the icon is at rest, and anew each time, since the card may have
            // moved since the last one.
            baseActionPosition = Action.Transform.Position;
        }
        if (icon <= 0)
        {
            Action.SceneObject.SetActive(false);
            return;
        }
        destination = baseActionPosition + new Vector3(0, 2.5f, 0);
        destColor = new Color(1, 1, 1, 0);
        // Icon 1 takes entry 0. With ten icons, number 11 wraps round to entry 0 as well.
        Action.Sprite = At(abilities, icon - 1);
        Action.SceneObject.SetActive(true);
        Action.Color = Color.White;
        actionTime = 0;
        // One second matches the 0 to 1 clamp in Update, so the icon is hidden as its fade ends;
        // change the two together.
        Invoke(nameof(HideAction), 1f);
    }

    public void HideAction()
    {
        if (!Action)
            return;
        Action!.Transform.Position = baseActionPosition;
        Action.SceneObject.SetActive(false);
    }

    /// <summary>The uploaded picture this view shows or waits for; "" for the built-in art.</summary>
    public string pictureAddress = "";

    /// <summary>Shows the uploaded picture at <paramref name="url"/> once it is loaded; the built-in art stays until then, or when it cannot be.</summary>
    public void updateTexture(string url)
    {
        Hub.log(url);
        if (!CardPictures.IsUploaded(url) || !Image)
            return;
        // Set before the lookup, because the load's callback compares against it to tell whether
        // the view still wants this picture.
        pictureAddress = url;
        if (CardPictures.Cache.Cached(url) is { } known)
        {
            Image!.Sprite = known;
            return;
        }
        // An inactive view starts no load and keeps the built-in art until a later call finds the
        // picture cached or the view active.
        if (!SceneObject.ActiveInHierarchy)
            return;
        StartRoutine(CardPictures.Cache.Load(url, sprite =>
        {
            // A view filled with another card meanwhile keeps that card's picture.
            if (sprite is not null && pictureAddress == url && Image)
                Image!.Sprite = sprite;
        }));
    }

    public void setCountry(int country)
    {
    }

    static string Title(CardType type)
    {
        var lang = GameManager.Instance.model.user?.lang ?? 0;
        // A language beyond the list takes the last title: language 5 with two titles reads entry
        // 1. A missing list or entry gives an empty string.
        return type.title is { Length: > 0 } t ? t[Math.Clamp(lang, 0, t.Length - 1)] ?? "" : "";
    }

    void ResetHealthPlace()
    {
        if (defenseText)
            defenseText!.Transform.LocalPosition = defStartPos;
    }

    void ShowNormalGraph(bool on)
    {
        foreach (var part in NormalCardGraph)
            SetShown(part, on);
    }

    /// <summary>Cards 2 and 3 keep each other's pictures in the table.</summary>
    static Sprite? Picture(Hub hub, int id)
    {
        var index = id switch { 2 => 3, 3 => 2, _ => id };
        return At(hub.card_sprites, index);
    }

    /// <summary>An entry of a built-in table; a number beyond it (a card added later by the editor) wraps around.</summary>
    static T? At<T>(List<T> table, int index) where T : class?
    {
        if (table.Count == 0 || index < 0)
            return null;
        // With three flags, country 4 gives entry 1. An empty table or a negative index has
        // already returned null, which callers assign as it is.
        return table[index % table.Count];
    }

    /// <summary>
    /// Skips a part that is not set, so a screen may use the view with only some of its parts.
    /// </summary>
    static void SetShown(SceneObject? obj, bool on)
    {
        if (obj)
            obj!.SetActive(on);
    }

    static void Shown(SceneComponent? c, bool on)
    {
        if (c)
            c!.SceneObject.SetActive(on);
    }
}
