/*
 * Assembles a card from images and labels and hands back the CreatureCardViewUI that drives them.
 * Build makes the parts in drawing order, back to front, and uses Number for the two values and
 * their two floating changes. It leaves the view unfilled: updateCard has to run next to give it a
 * card, or ShowBack to show it face down.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The card object every screen shows cards with: its images, numbers, frames and sprite tables.</summary>
public static class CardTemplateLayout
{
    public static readonly Color AttackColor = Theme.Hex(0xFFE08A);
    public static readonly Color HealthColor = Theme.Hex(0xFFFFFF);

    /// <summary>Builds a card under the parent; the card view's fields point at its parts.</summary>
    public static CreatureCardViewUI Build(Ui ui, SceneObject parent, string name = "Card")
    {
        // Positions count from the card's centre, so -w / 2 + 36 is -79 and -h / 2 + 38 is -122,
        // near the bottom left corner.
        const float w = CardArt.Width, h = CardArt.Height;
        var card = ui.Object(parent, name, (w, h));
        // The view wakes here while its fields are still null, so its Wake returns early; the
        // waking steps run later, from updateCard.
        var view = card.AddComponent<CreatureCardViewUI>();

        view.shadow = ui.Image(card, CardArt.Shadow, (w + 50, h + 50), (6, -14), name: "Shadow");
        view.Background = ui.Image(card, CardArt.LevelFrames[0], (w, h), name: "Background");
        view.Image = ui.Image(card, null, (196, 196), (0, 34), name: "Picture");
        view.border = ui.Image(card, CardArt.Border, (w, h), name: "Border").SceneObject;
        view.borderPremium = ui.Image(card, CardArt.BorderPremium, (w, h), name: "BorderPremium").SceneObject;
        view.borderLeader = ui.Image(card, CardArt.BorderLeader, (w, h), name: "BorderLeader").SceneObject;
        view.level = ui.Image(card, CardArt.LevelLabels[0], (96, 36), (0, h / 2 - 22), name: "Level");
        view.Flag = ui.Image(card, CardArt.Flags[0], (44, 33), (-w / 2 + 34, h / 2 - 30), name: "Flag");
        view.NationMark = ColourBlindMark.Add(ui, card, ColourBlindArt.NationMarks[0], (52, 52), (w / 2 - 34, h / 2 - 32), "NationMark");

        var attackBadge = ui.Image(card, CardArt.AttackBadge, (72, 72), (-w / 2 + 36, -h / 2 + 38), name: "AttackBadge");
        var healthBadge = ui.Image(card, CardArt.HealthBadge, (72, 72), (w / 2 - 36, -h / 2 + 38), name: "HealthBadge");
        view.attackText = Number(ui, card, "Attack", (-w / 2 + 36, -h / 2 + 38), AttackColor, Theme.CardNumber);
        // A general has no attack of its own to show: its health takes the attack's corner.
        view.NormalCardGraph = [attackBadge.SceneObject, healthBadge.SceneObject, view.attackText.SceneObject];
        // The health number is kept out of NormalCardGraph, so it stays visible when setGeneral
        // hides that group and moves the number to the attack's corner.
        view.defenseText = Number(ui, card, "Health", (w / 2 - 36, -h / 2 + 38), HealthColor, Theme.CardNumber);
        // Changes stand at a height of -44, which is 78 above the values they belong to.
        view.attackModifier = Number(ui, card, "AttackChange", (-w / 2 + 40, -h / 2 + 116), Theme.GoldLight, Theme.CardBuff, change: true);
        view.hpModifier = Number(ui, card, "HealthChange", (w / 2 - 40, -h / 2 + 116), Theme.Hex(0xFF6B5E), Theme.CardHit, change: true, burst: true);

        var title = ui.Label(card, "", Theme.CardTitle, (0, -77), (w - 24, 28), TextAlign.Center, "Title");
        title.Wrap = false;
        view.titleText = title;

        var body = ui.Label(card, "", Theme.Small, (0, -60), (w - 30, 60), TextAlign.Center, "BodyText");
        view.bodyText = body;

        // Active until the view wakes; Wake hides it and showAction brings it back.
        view.Action = ui.Image(card, CardArt.Abilities[0], (96, 96), (0, 20), name: "Ability");
        view.DeadMask = ui.Image(card, CardArt.DeadMask, (w, h), name: "DeadMask");
        view.DeadMask.SceneObject.SetActive(false);
        // Starts fully transparent, so the object can stay active and the flash only needs its
        // alpha raised.
        view.boom = ui.Image(card, CardArt.Boom, (w, h), color: new Color(1, 1, 1, 0), name: "Boom");

        // The spreads give each view lists of its own, so changing one view's list leaves the
        // shared CardArt arrays as they are; the sprites inside are shared.
        view.levelSprites = [.. CardArt.LevelFrames];
        view.levelLabelSprites = [.. CardArt.LevelLabels];
        view.premiumBack = CardArt.PremiumFrame;
        view.flags = [.. CardArt.Flags];
        view.nationMarks = [.. ColourBlindArt.NationMarks];
        view.shirt = CardArt.Shirt;
        view.abilities = [.. CardArt.Abilities];
        return view;
    }

    /// <summary>
    /// Builds one number: an optional burst, then an optional outline, then the label itself. That
    /// order matters, because parts made earlier lie beneath later ones.
    /// </summary>
    static DigiFontUI Number(Ui ui, SceneObject card, string name, (float X, float Y) at, Color color, TextLook look, bool change = false, bool burst = false)
    {
        var obj = ui.Object(card, name, (110, 60), at);
        var digits = obj.AddComponent<DigiFontUI>();
        digits.color = color;
        if (burst)
        {
            var back = ui.Image(obj, CardArt.ChangeBurst, (150, 100), name: "Background");
            // Invisible at first; it is handed to the digits as their background.
            back.Color = new Color(1, 1, 1, 0);
            digits.background = back;
        }
        if (change)
        {
            // The outline: dark copies a few pixels out on every side, beneath the number.
            var ring = look.Size / 14;
            // Eight copies stand 45 degrees apart. With a look size of 56 the ring is 4, so copy 0
            // lies at (4, 2) and copy 2 at (0, 6). The extra 2 matches the label's own offset
            // below, which keeps the ring centred on the number.
            for (int i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4;
                var copy = ui.Label(obj, "", look.With(Color.Black), (MathF.Cos(angle) * ring, 2 + MathF.Sin(angle) * ring), (240, 130), TextAlign.Center, $"Outline{i}");
                copy.Wrap = false;
                digits.outline.Add(copy);
            }
        }
        // A change shows nothing until it is set; a value starts at 0.
        var box = change ? (240f, 130f) : (110f, 60f);
        var label = ui.Label(obj, change ? "" : "0", look.With(color), (0, 2), box, TextAlign.Center, "Text");
        label.Wrap = false;
        digits.text = label;
        // Set directly so the stored value agrees with the "0" a value label starts with;
        // setAttack and setHP later subtract from it.
        digits.value = 0;
        return digits;
    }

    /// <summary>The card back's look for a slot whose card is not shown yet.</summary>
    public static void ShowBack(CreatureCardViewUI view)
    {
        // showShirt swaps the background and hides both values, the body text, the flag and the
        // nation mark. The lines below hide what it leaves: picture, title, badges, borders, level
        // and ability icon. The shadow stays.
        view.showShirt();
        if (view.titleText)
            view.titleText!.SceneObject.SetActive(false);
        if (view.Image)
            view.Image!.SceneObject.SetActive(false);
        foreach (var part in view.NormalCardGraph)
            part.SetActive(false);
        view.border?.SetActive(false);
        view.borderPremium?.SetActive(false);
        view.borderLeader?.SetActive(false);
        view.level?.SceneObject.SetActive(false);
        if (view.Action)
            view.Action!.SceneObject.SetActive(false);
    }

    internal static Vector3 V(float x, float y) => new(x, y, 0);
}
