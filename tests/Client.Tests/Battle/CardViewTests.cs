/*
 * Checks what a single card view shows for card types and battle cards: portrait, frame, numbers,
 * ability icon, back and death. The constructor builds one card from the template layout under a
 * harness with no server, and xUnit makes a new instance per test case, so no card carries over. A
 * test calls an update method, then reads the view's parts, stepping the host by seconds where a
 * fade or a rise has to play out. Expected sprites are compared by reference with the Hub and
 * CardArt tables, so an equal-looking copy would fail.
 */
using System.Numerics;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// xUnit runs classes of one collection one after another; Hub.hub, read here, is static and would
/// otherwise be shared between parallel tests.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class CardViewTests : IDisposable
{
    readonly BattleHarness _h = new(withServer: false);
    readonly CreatureCardViewUI _card;

    /// <summary>
    /// The harness comes from a field initialiser, so its host already exists when the canvas is
    /// built here.
    /// </summary>
    public CardViewTests()
    {
        var ui = Ui.Canvas("Cards");
        _card = CardTemplateLayout.Build(ui, ui.Root);
        _h.Host.Step();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Attack and health differ at each level, so numbers taken from the wrong level cannot pass:
    /// level 2 must give 2 and 7, not 1 and 5 or 4 and 9.
    /// </summary>
    static CardType Type(int id, int country = 0) => new()
    {
        id = id,
        country = country,
        title = [$"Карта {id}", $"Card {id}", $"Karta {id}"],
        cardDefs = [new() { attack = 1, hp = 5 }, new() { attack = 2, hp = 7 }, new() { attack = 4, hp = 9 }],
    };

    /// <summary>
    /// Ids run from 0 to CARD_ART_COUNT - 1, so raising the count brings the new cards under test
    /// without an edit here.
    /// </summary>
    public static TheoryData<int> AllCardTypes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Hub.CARD_ART_COUNT; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCardTypes))]
    public void Every_card_shows_its_own_portrait_though_cards_two_and_three_are_stored_exchanged(int id)
    {
        _card.updateCard(Type(id), 1, 0);
        var table = Hub.hub!.card_sprites;
        // Card 2 must take table entry 3 and card 3 entry 2, yet the art name still has to carry
        // the card's own id. The sound tables are not exchanged and are read by the plain id.
        var entry = id switch { 2 => 3, 3 => 2, _ => id };
        Assert.Same(table[entry], _card.Image!.Sprite);
        Assert.Equal($"cards/portraits/card{id}.svg", _card.Image.Sprite!.ArtName);
        Assert.Same(Hub.hub.card_sounds1[id], _card.sound1);
        Assert.Same(Hub.hub.card_sounds2[id], _card.sound2);
        // A sprite can name art that is not there, so the file itself must also be in the test's
        // output folder.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "art", _card.Image.Sprite.ArtName!)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_gives_its_frame_label_and_numbers(int level)
    {
        // Levels count from 1 and the art and cardDefs arrays from 0: level 3 reads index 2, which
        // gives 4 attack and 9 health.
        _card.updateCard(Type(5), level, 0);
        Assert.Same(CardArt.LevelFrames[level - 1], _card.Background!.Sprite);
        Assert.Same(CardArt.LevelLabels[level - 1], _card.level!.Sprite);
        var def = Type(5).cardDefs[level - 1];
        Assert.Equal((def.attack, def.hp), (_card.attackText!.value, _card.defenseText!.value));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(6, true)]
    [InlineData(12, true)]
    [InlineData(7, false)]
    public void A_general_shows_its_health_in_the_attack_corner_and_its_own_frame(int id, bool general)
    {
        // This has to be read before the update, because showing a general moves the health number
        // to the attack corner.
        var defaultPlace = _card.defenseText!.Transform.Position;
        _card.updateCard(new BattleCard { id = id, level = 2, attack = 3, hp = 15 });
        Assert.Equal(general, _card.borderLeader!.ActiveSelf);
        Assert.Equal(!general, _card.border!.ActiveSelf);
        // The parts in NormalCardGraph are switched as a group: all off for a general, all on for
        // id 7.
        Assert.All(_card.NormalCardGraph, part => Assert.Equal(!general, part.ActiveSelf));
        var expected = general ? _card.attackText!.Transform.Position : defaultPlace;
        Assert.Equal(expected, _card.defenseText.Transform.Position);
        Assert.Equal(15, _card.defenseText.value);

        // Shown again as a normal card it returns to the normal look.
        _card.updateCard(new BattleCard { id = 1, level = 1, attack = 1, hp = 2 });
        Assert.Equal(defaultPlace, _card.defenseText.Transform.Position);
        Assert.True(_card.border.ActiveSelf);
        Assert.False(_card.borderLeader.ActiveSelf);
    }

    [Fact]
    public void A_premium_battle_card_takes_the_premium_frame_and_border()
    {
        // Setting p to 1 is what makes this card premium; the ordinary border must give way, not
        // lie under the premium one.
        _card.updateCard(new BattleCard { id = 3, level = 1, attack = 1, hp = 2, p = 1 });
        Assert.Same(CardArt.PremiumFrame, _card.Background!.Sprite);
        Assert.False(_card.border!.ActiveSelf);
        Assert.True(_card.borderPremium!.ActiveSelf);
        Assert.Same(CardArt.Flags[2], _card.Flag!.Sprite);
    }

    /// <summary>
    /// The last row goes below zero: from 4 to -2 the change reads the full -6 and the badge text
    /// stops at 0, while getV still returns -2.
    /// </summary>
    [Theory]
    [InlineData(10, 7, "-3", "7")]
    [InlineData(7, 10, "+3", "10")]
    [InlineData(4, -2, "-6", "0")]
    public void A_health_change_shows_the_difference_then_the_value(int from, int to, string change, string shown)
    {
        _card.updateCard(new BattleCard { id = 1, level = 1, attack = 1, hp = from });
        _card.setHP(to);
        Assert.Equal(change, _card.hpModifier!.text!.Text);
        Assert.Equal(shown, _card.defenseText!.text!.Text);
        Assert.Equal(to, _card.defenseText.getV());

        // The change holds, then fades: still opaque at 0.45 s, partly transparent at 0.75 s, and
        // finished with zero alpha at 1.05 s.
        _h.Host.StepSeconds(0.45f);
        Assert.Equal(1, _card.hpModifier.text.Color.A, 3);
        _h.Host.StepSeconds(0.3f);
        Assert.InRange(_card.hpModifier.text.Color.A, 0.05f, 0.95f);
        _h.Host.StepSeconds(0.3f);
        Assert.False(_card.hpModifier.fadeout);
        Assert.Equal(0, _card.hpModifier.text.Color.A);
    }

    [Fact]
    public void An_unchanged_value_starts_no_change()
    {
        _card.updateCard(new BattleCard { id = 1, level = 1, attack = 4, hp = 9 });
        // The card already has 4 attack, so the difference is zero and no "+0" may appear.
        _card.setAttack(4);
        Assert.False(_card.attackModifier!.fadeout);
        Assert.Equal(0, _card.attackModifier.text!.Color.A);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_zero_or_negative_icon_hides_the_one_rising(int icon)
    {
        _card.updateCard(Type(4), 1, 0);
        _card.showAction(3);
        Assert.True(_card.Action!.SceneObject.ActiveSelf);
        // Icon numbers count from 1, so icon 3 is Abilities[2]. That leaves 0 and below free to
        // mean no icon.
        Assert.Same(CardArt.Abilities[2], _card.Action.Sprite);
        _card.showAction(icon);
        Assert.False(_card.Action.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_icon_rises_for_a_second_and_a_second_icon_restarts_from_the_resting_place()
    {
        _card.updateCard(Type(4), 1, 0);
        var rest = _card.Action!.Transform.Position;
        _card.showAction(1);
        _h.Host.StepSeconds(0.5f);
        Assert.True(_card.Action.Transform.Position.Y > rest.Y + 1);
        _card.showAction(2);
        // No frame is stepped between the call and this check, so showAction itself must put the
        // icon back. Starting from the raised place would also spoil the resting place checked at
        // the end.
        Assert.Equal(rest, _card.Action.Transform.Position);
        Assert.Same(CardArt.Abilities[1], _card.Action.Sprite);
        // Slightly more than the second the rise takes, counted from the second icon and not from
        // the first.
        _h.Host.StepSeconds(1.05f);
        Assert.False(_card.Action.SceneObject.ActiveSelf);
        Assert.Equal(rest, _card.Action.Transform.Position);
    }

    [Fact]
    public void A_dead_card_shows_only_its_mask_which_fades_and_takes_the_card_and_its_shadow_away()
    {
        _card.updateCard(Type(7), 1, 0);
        var shadow = _card.shadow!;
        // Once moved out to the card's parent, the shadow no longer goes when the card's children
        // go, so the check at the end proves that death removes it as well.
        shadow.Transform.SetParent(_card.Transform.Parent, keepWorldPosition: true);
        _card.dead();
        var visible = _card.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Contains("DeadMask", visible);
        Assert.DoesNotContain("Picture", visible);
        Assert.DoesNotContain("Background", visible);
        Assert.DoesNotContain("BorderPremium", visible);
        _h.Host.StepSeconds(0.25f);
        // The mask is about half faded after 0.25 s; the next step takes the total to 0.55 s, by
        // when the card must be gone.
        Assert.InRange(_card.DeadMask!.Color.A, 0.3f, 0.7f);
        _h.Host.StepSeconds(0.3f);
        // The card and its shadow convert to false once destroyed, though these references are not
        // null.
        Assert.False(_card);
        Assert.False(shadow);
    }

    [Fact]
    public void The_card_back_hides_the_numbers_and_the_flag()
    {
        _card.updateCard(Type(9), 2, 0);
        _card.showShirt();
        Assert.Same(CardArt.Shirt, _card.Background!.Sprite);
        // The three states are joined with "or", so a single part left active fails the check.
        Assert.False(_card.attackText!.SceneObject.ActiveSelf || _card.defenseText!.SceneObject.ActiveSelf || _card.Flag!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_card_number_beyond_the_built_in_art_still_shows_a_card()
    {
        // Both the id and the level lie outside the art tables. Which picture is used is left
        // open; it must only exist, and the numbers must still come from the battle card.
        _card.updateCard(new BattleCard { id = 40, level = 9, attack = 1, hp = 2 });
        Assert.NotNull(_card.Image!.Sprite);
        Assert.Equal((1, 2), (_card.attackText!.value, _card.defenseText!.value));
    }
}
