/*
 * Checks the backpack window with fixed counters in its three uses: the tutorial's gift, a bought
 * backpack and a coupon's gold. The first class opens the pack on an EconomyHarness;
 * CouponBackpackTests creates a coupon as admin and redeems it through the settings. In each use
 * the first tap opens the pack, every card takes one more and a last tap closes the window, with
 * no summary in between. Only the tutorial's pack is fetched by the window itself; the other two
 * show content that is already there. Leaving the tutorial's pack must also move the tutorial on,
 * which CountingTutorial records.
 */
using System.Globalization;
using Brigade.Client.Tests.Account;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Economy;

/// <summary>The fixed-counter backpack window: the tutorial's pack against the in-process server, with its way out.</summary>
[Collection(NetCollection.Name)]
public sealed class OpenBackpackWindowTests : IDisposable
{
    readonly EconomyHarness _game = new();

    public void Dispose() => _game.Dispose();

    GameModel.Model Model => _game.Model;

    OpenBackpackWindow Pack => ((BuyStarterPackWindow)_game.Home.buyStarterPackWindow!).openBackpackWindow!;

    /// <summary>
    /// Takes the place of the game's tutorial and only counts its moves, so a test can tell one
    /// move from none or two.
    /// </summary>
    sealed class CountingTutorial : ITutorial
    {
        public int Advanced;

        public int getScene() => 0;

        public void SwitchToNextTutorialScene() => Advanced++;
    }

    [Fact]
    public void The_tutorial_pack_is_fetched_opened_card_by_card_and_then_moves_the_tutorial_on()
    {
        var tutorial = new CountingTutorial();
        var pack = Pack;
        pack.tutorial = tutorial;
        // Nothing has been fetched yet, so the gift checked below must come from the server during
        // this test.
        Assert.Null(Model.starterPackContent);
        var reserve = Model.user!.decks[0].reserve.Count;

        pack.OpenTutorialBackpack();
        // The window shows at once but takes no opening tap until the answer is in, and offers no
        // close button meanwhile.
        Assert.Equal((true, true, false), (pack.SceneObject.ActiveSelf, pack.blocked, pack.CloseButton!.ActiveSelf));
        _game.StepUntil(() => !pack.blocked && !GameServer.isInUse, "the tutorial's pack");
        var gift = Model.starterPackContent!;
        // A result of -1 stands for a refusal, as the next test shows.
        Assert.NotEqual(-1, gift.result);
        Assert.Equal((OpenBackpackWindow.SITUATION_TUTORIAL_PACK, 2, false), (pack.situation, pack.ShownSize, pack.IsOpened));

        pack.Click();
        Assert.Equal((2, true), (pack.ShownSize, pack.IsOpened));
        // A counter appears only for a prize above zero.
        Assert.Equal((gift.deltaExp > 0, gift.deltaGold > 0), (pack.ExpGO!.ActiveSelf, pack.GoldGO!.ActiveSelf));
        var cards = gift.cards ?? [];
        Assert.NotEmpty(cards);
        for (int i = 0; i < cards.Count; i++)
        {
            pack.Click();
            Assert.Equal((cards[i].id, true), (pack.cardView!.cardID, pack.cardView.SceneObject.ActiveSelf));
            // Checked after each card, because the tutorial may move only when the window closes.
            Assert.Equal(0, tutorial.Advanced);
        }
        pack.Click();
        Assert.Equal((false, 1), (pack.SceneObject.ActiveSelf, tutorial.Advanced));

        // Read over a connection of its own, so the client's figures are compared with the
        // server's record and not with themselves.
        var stored = _game.Stored();
        Assert.Equal((stored.gold, stored.exp, stored.level, true), (Model.user.gold, Model.user.exp, Model.user.level, stored.tutorualGiftTaken));
        Assert.Equal(reserve + cards.Count, Model.user.decks[0].reserve.Count);
        Assert.Equal(WireJson.ToJson(stored.decks[0].reserve), WireJson.ToJson(Model.user.decks[0].reserve));
    }

    [Fact]
    public void The_tutorial_pack_always_lets_the_player_out()
    {
        var tutorial = new CountingTutorial();
        var pack = Pack;
        pack.tutorial = tutorial;
        pack.OpenTutorialBackpack();
        _game.StepUntil(() => !pack.blocked && !GameServer.isInUse, "the tutorial's pack");
        _game.Host.Step();

        // Esc leaves the closed pack, and the tutorial goes on.
        _game.Host.PressKey(Key.Escape);
        // The pack was never opened, yet leaving it counts as one move of the tutorial.
        Assert.Equal((false, 1), (pack.SceneObject.ActiveSelf, tutorial.Advanced));

        // Once the gift is taken the server refuses it: the tap that would open it lets the player out instead.
        Model.starterPackContent = null;
        // With the old content cleared, opening asks the server again, and this time the answer is
        // the refusal.
        pack.OpenTutorialBackpack();
        _game.StepUntil(() => !pack.blocked && !GameServer.isInUse, "the refused pack");
        Assert.Equal(-1, Model.starterPackContent!.result);
        pack.Click();
        // The refused pack adds a second move, so the player is not held at this step.
        Assert.Equal((false, 2), (pack.SceneObject.ActiveSelf, tutorial.Advanced));
    }

    [Fact]
    public void A_bought_backpack_shown_with_fixed_counters_closes_after_its_last_card()
    {
        var pack = Pack;
        // No experience is given, so its counter must stay hidden. The second card has p = 1,
        // which decides its frame below.
        Model.backpackResult = new BackpackResult { result = 3, deltaGold = 40, deltaPremium = 2, cards = [new CardMini { id = 2, level = 2 }, new CardMini { id = 4, level = 3, p = 1 }] };
        var sent = WireJson.ToJson(Model.backpackResult);
        pack.BuyBackpack(BackPuckController.BACKBACK_LEVEL_3);
        Assert.Equal((OpenBackpackWindow.SITUATION_BUY_BACKPACK_3, 2, false, false), (pack.situation, pack.ShownSize, pack.IsOpened, pack.CloseButton!.ActiveSelf));
        pack.Click();
        Assert.Equal((true, false, true, true), (pack.IsOpened, pack.ExpGO!.ActiveSelf, pack.GoldGO!.ActiveSelf, pack.VipGO!.ActiveSelf));
        Assert.Equal(("+40", "+2"), (pack.GoldDelta!.Text, pack.VipDelta!.Text));
        Assert.Equal([true, true, false], pack.miniCards.Take(3).Select(m => m.SceneObject.ActiveSelf));
        // The row shows how many cards there are, two here, but holds no card yet, so it does not
        // give away which ones.
        Assert.All(pack.miniCards, m => Assert.Null(m.card));
        pack.Click();
        pack.Click();
        Assert.Equal(4, pack.cardView!.cardID);
        // A card with p = 1 takes the premium frame in place of the one for its level, 3. The
        // other is chosen by level minus one, so level 2 has LevelFrames[1].
        Assert.Equal(CardArt.PremiumFrame, pack.miniCards[1].frame!.Sprite);
        Assert.Equal(CardArt.LevelFrames[1], pack.miniCards[0].frame!.Sprite);
        pack.Click();
        Assert.False(pack.SceneObject.ActiveSelf);
        // The content was only read.
        Assert.Equal(sent, WireJson.ToJson(Model.backpackResult));
    }
}

/// <summary>A coupon's gold, shown by the coupon window in the fixed-counter backpack window.</summary>
public sealed class CouponBackpackTests : AccountTest
{
    [Fact]
    public void A_coupons_gold_opens_in_the_backpack_window_with_only_the_gold_counter_and_the_second_tap_closes_it()
    {
        Assert.Contains("OK", AskAsAdmin("createCoupon", WireJson.ToJson(new Coupon { id = "CAMP-GOLD", gold = 120 })), StringComparison.Ordinal);
        var home = StartToHome();
        // Read before the code is redeemed, as the base for the totals below.
        var gold = Game.user!.gold;
        var pack = ((BuyStarterPackWindow)home.buyStarterPackWindow!).openBackpackWindow!;
        Host.Click("Home/Menu/SettingsButton/Face");
        Host.Click("Home/SettingsWindow/Content/More/PromoButton");
        var promo = (PromoWindowScript)Settings.promoWindow!;
        // Typed in small letters although the coupon's id is in capitals: case must not matter.
        promo.code!.Text = "camp-gold";
        Host.Click("Home/PromoWindow/Content/CodeRow/ActivateButton");
        Await(() => !promo.busy, "the coupon's answer");

        Assert.Equal((true, OpenBackpackWindow.SITUATION_COUPON, 2, false), (pack.SceneObject.ActiveSelf, pack.situation, pack.ShownSize, pack.IsOpened));
        var shown = (gold + 120).ToString(CultureInfo.InvariantCulture);
        // Both counters already hold the new total while the pack is still closed, so opening it
        // only shows the gain.
        Assert.Equal((shown, shown), (pack.Gold[0].Text, home.goldText!.Text));
        pack.Click();
        Assert.Equal((true, true, false, false), (pack.IsOpened, pack.GoldGO!.ActiveSelf, pack.ExpGO!.ActiveSelf, pack.VipGO!.ActiveSelf));
        Assert.Equal("+120", pack.GoldDelta!.Text);
        // A coupon with gold alone has no cards, so the tap after the opening one closes the
        // window.
        pack.Click();
        Assert.False(pack.SceneObject.ActiveSelf);
        Assert.Equal(gold + 120, Shell.ServerProbe.Hello(Server.GamePort, Game.deviceID).gold);
    }
}
