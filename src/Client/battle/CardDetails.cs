using System.Globalization;
using System.Text;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The details of the battle card under the pointer (or the one last right-clicked): name, level,
/// attack, health and the abilities it has at its level. It only watches the pointer, so a tap
/// anywhere still reaches the board.
/// </summary>
public sealed class CardDetails : SceneComponent
{
    public BattleScene? scene;
    public SceneObject? panel;
    public Label? title;
    public TranslatorScript? level;
    public Label? attack;
    public Label? health;
    public Label? abilities;

    /// <summary>The card whose details show, if any.</summary>
    public CreatureCardViewUI? shown;
    CreatureCardViewUI? _pinned;

    protected override void LateUpdate()
    {
        var card = Allowed ? UnderPointer() ?? (_pinned && _pinned!.SceneObject.ActiveInHierarchy && _pinned.deadCounter < 0 ? _pinned : null) : null;
        if (!Allowed)
            _pinned = null;
        Show(card);
    }

    /// <summary>A right click pins the card under the pointer, so its details stay after the pointer leaves it.</summary>
    public void Pin() => _pinned = Allowed ? UnderPointer() : null;

    bool Allowed => scene && scene!.my is not null
        && !(scene.WinWindow && scene.WinWindow!.ActiveSelf) && !(scene.FailWindow && scene.FailWindow!.ActiveSelf)
        && !(scene.SurrenderWindows && scene.SurrenderWindows!.ActiveSelf);

    CreatureCardViewUI? UnderPointer()
    {
        var world = Camera.Main.ScreenToWorld(Input.PointerPosition);
        return Under(scene!.my, world) ?? Under(scene.enemy, world);
    }

    static CreatureCardViewUI? Under(List<CreatureCardViewUI?>? list, System.Numerics.Vector2 world)
    {
        if (list is null)
            return null;
        foreach (var view in list)
        {
            if (view && view!.SceneObject.ActiveInHierarchy && view.deadCounter < 0 && view.Transform.ContainsWorldPoint(world))
                return view;
        }
        return null;
    }

    void Show(CreatureCardViewUI? card)
    {
        if (panel is null)
            return;
        if (card is null)
        {
            if (panel.ActiveSelf)
                panel.SetActive(false);
            shown = null;
            return;
        }
        if (!ReferenceEquals(card, shown) || !panel.ActiveSelf)
        {
            shown = card;
            Fill(card);
            panel.SetActive(true);
        }
        if (attack)
            attack!.Text = card.attackText ? card.attackText!.value.ToString(CultureInfo.InvariantCulture) : "";
        if (health)
            health!.Text = card.defenseText ? Math.Max(card.defenseText!.value, 0).ToString(CultureInfo.InvariantCulture) : "";
        Place(card);
    }

    void Fill(CreatureCardViewUI card)
    {
        var model = GameManager.Instance.model;
        var types = model.rules.cardTypes;
        var type = types is not null && card.cardID >= 0 && card.cardID < types.Count ? types[card.cardID] : null;
        var lang = model.user?.lang ?? 0;
        if (title)
            title!.Text = type is null ? "" : Pick(type.title, lang);
        if (level)
        {
            // Filled before the label has ever been shown: it reads its base text now.
            if (level!.text is null)
                level.SetText(level.idText);
            level.SetValue(card.shownLevel);
        }
        if (abilities)
            abilities!.Text = type is null ? "" : Abilities(type, card.shownLevel, lang);
    }

    /// <summary>Entry i of a card's abilities is gained at level i + 2; its number grows with the levels after.</summary>
    public static string Abilities(CardType type, int cardLevel, int lang)
    {
        if (type.abilities is null)
            return "";
        var lines = new StringBuilder();
        for (int i = 0; i < type.abilities.Length && i + 2 <= cardLevel; i++)
        {
            var a = type.abilities[i];
            var text = Pick(a.text, lang);
            if (text.Length == 0)
                continue;
            var values = a.values ?? [];
            var v = values.Length == 0 ? 0 : values[Math.Clamp(cardLevel - (i + 2), 0, values.Length - 1)];
            if (lines.Length > 0)
                lines.Append('\n');
            lines.Append(TranslatorScript.Fill(text, v.ToString(CultureInfo.InvariantCulture), "", ""));
        }
        return lines.ToString();
    }

    static string Pick(string[]? texts, int lang) =>
        texts is { Length: > 0 } t ? t[Math.Clamp(lang, 0, t.Length - 1)] ?? "" : "";

    /// <summary>Beside the card, on the side with more room, and never off the board.</summary>
    void Place(CreatureCardViewUI card)
    {
        var p = panel!.Transform;
        var layer = p.Parent;
        if (layer is null)
            return;
        var at = layer.InverseTransformPoint(new System.Numerics.Vector2(card.Transform.Position.X, card.Transform.Position.Y));
        var half = p.Size / 2;
        var cardHalf = CardArt.Width / 2f + 20;
        var x = at.X < 0 ? at.X + cardHalf + half.X : at.X - cardHalf - half.X;
        var bound = layer.Size / 2 - half;
        var y = Math.Clamp(at.Y, -bound.Y, bound.Y);
        p.LocalPosition = new System.Numerics.Vector3(Math.Clamp(x, -bound.X, bound.X), y, 0);
    }
}
