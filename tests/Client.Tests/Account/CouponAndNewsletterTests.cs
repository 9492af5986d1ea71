/*
 * Drives the coupon and newsletter windows from the settings menu against an in-process server.
 * Coupons are first created over a separate administrator connection, then typed into the promo
 * window, where the shown message and the gold are compared. Newsletter tests read three panels as
 * one tuple and watch the preference key that remembers a subscription. Both helpers that press a
 * button also check that it is locked while the answer is pending.
 */
using System.Globalization;
using Brigade.Engine;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Account;

/// <summary>Coupon codes and the newsletter against the real server and its web pages.</summary>
public sealed class CouponAndNewsletterTests : AccountTest
{
    PromoWindowScript Promo => (PromoWindowScript)Settings.promoWindow!;

    SubscribePromo Newsletter => (SubscribePromo)Settings.subscribeWindow!;

    /// <summary>
    /// The reply is checked here, so a coupon the server did not create fails at the setup and not
    /// later as an unknown code.
    /// </summary>
    void MakeCoupon(string code, int gold) =>
        Assert.Contains("OK", AskAsAdmin("createCoupon", WireJson.ToJson(new Coupon { id = code, gold = gold })), StringComparison.Ordinal);

    /// <summary>
    /// Returns the text of the one active message, or an empty string when none is active. Two at
    /// once throw, which catches a message left over from an earlier activation.
    /// </summary>
    string Shown()
    {
        var shown = new[] { Promo.UsedMessage, Promo.NoCouponMessage, Promo.OverloadMessage, Promo.OkMessage }.Where(m => m!.ActiveSelf).ToArray();
        return shown.Length switch
        {
            0 => "",
            1 => shown[0]!.GetComponent<Label>()!.Text,
            _ => throw new InvalidOperationException("more than one coupon message shown"),
        };
    }

    /// <summary>
    /// Types a code, presses the button and returns the message shown for the answer. The message
    /// is read before the backpack window is dismissed, and that window must be gone before the
    /// next call can press the button again.
    /// </summary>
    string Activate(string typed)
    {
        Promo.code!.Text = typed;
        Host.Click("Home/PromoWindow/Content/CodeRow/ActivateButton");
        Assert.False(Promo.activateButton!.Interactable);
        Await(() => !Promo.busy, "the coupon's answer");
        Assert.True(Promo.activateButton.Interactable);
        var shown = Shown();
        // A coupon's gold opens in the backpack window over this one; its two taps put it away.
        if (Host.Find<OpenBackpackWindow>() is { } pack)
        {
            pack.Click();
            pack.Click();
            Assert.False(pack.SceneObject.ActiveSelf);
        }
        return shown;
    }

    [Fact]
    public void Each_coupon_answer_shows_its_message_and_the_gold_the_server_gives()
    {
        // Four coupons are one more than the daily limit of three, so the last one can only be
        // refused for the limit.
        foreach (var code in new[] { "GIFT-A", "GIFT-B", "GIFT-C", "GIFT-D" })
            MakeCoupon(code, 100);
        var home = StartToHome();
        var gold = Game.user!.gold;
        var limit = Game.rules.commonParams!.maxCouponsPerDay;
        // The sequence below is built for a limit of exactly three; another value in the rules
        // should fail here, not at a misleading message further down.
        Assert.Equal(3, limit);
        Host.Click("Home/Menu/SettingsButton/Face");
        Host.Click("Home/SettingsWindow/Content/More/PromoButton");
        Assert.Equal(gold.ToString(CultureInfo.InvariantCulture), Promo.gold!.Text);

        Assert.Equal("Такого купона нет", Activate("NO-SUCH-CODE"));
        // Typed in lower case, sent in upper case.
        Assert.Equal("Купон принят! Золото: +100", Activate("gift-a"));
        Assert.Equal((gold + 100).ToString(CultureInfo.InvariantCulture), Promo.gold.Text);
        Assert.Equal(Promo.gold.Text, home.goldText!.Text);
        // Neither this repeat nor the unknown code uses up the daily allowance: two more coupons
        // are still accepted after them.
        Assert.Equal("Вы уже использовали этот купон", Activate("GIFT-A"));
        Activate("gift-b");
        Activate("gift-c");
        Assert.Equal($"Не больше {limit} купонов в день", Activate("GIFT-D"));
        // Three accepted coupons of 100 make 300. This also proves that the second and third were
        // taken, as their messages are not compared, and that the refused fourth gave nothing.
        Assert.Equal((gold + 300).ToString(CultureInfo.InvariantCulture), Promo.gold.Text);
    }

    /// <summary>
    /// Turkish and Azerbaijani casing turns "i" into a dotted capital "İ", so a culture-dependent
    /// conversion would spoil both the "i" of "winter" and that of "gift" and the code would match
    /// no coupon. The spaces around the input check the trimming.
    /// </summary>
    [Theory]
    [InlineData("tr-TR")]
    [InlineData("az-Latn-AZ")]
    [InlineData("en-US")]
    public void A_coupon_code_is_upper_cased_the_same_in_every_desktop_language(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("WINTER-GIFT", PromoWindowScript.Normalize(" winter-gift "));
        }
        finally
        {
            // Restored even when the assertion fails, so that code run later on this thread does
            // not inherit the test's culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Sends an address and returns once the preloader is hidden, with one more frame stepped
    /// before the panels are read.
    /// </summary>
    void Subscribe(string mail)
    {
        Newsletter.inputField!.Text = mail;
        Host.Click("Home/SubscribeWindow/Content/MailRow/SubscribeButton");
        Assert.False(Newsletter.subscribeBtn!.Interactable);
        StepUntil(() => !Newsletter.preloader!.ActiveSelf, "the newsletter's answer");
        Host.Step();
    }

    (bool Done, bool Already, bool Error) Panels() =>
        (Newsletter.donePanel!.ActiveSelf, Newsletter.alredySubscribed!.ActiveSelf, Newsletter.errorPanel!.ActiveSelf);

    [Fact]
    public void The_newsletter_shows_its_error_done_and_already_subscribed_states()
    {
        StartToHome();
        Host.Click("Home/Menu/SettingsButton/Face");
        Host.Click("Home/SettingsWindow/Content/More/SubscribeButton");
        Assert.Equal((false, false, false), Panels());

        Subscribe("no-address-here");
        Assert.Equal((false, false, true), Panels());
        Assert.Equal("not a valid e-mail address", Newsletter.errorDetail!.Text);
        // The player can try again.
        Assert.True(Newsletter.subscribeBtn!.Interactable);
        // A refused address must not be remembered, or the window would open as already subscribed
        // and block the retry below.
        Assert.False(Preferences.HasKey(SubscribePromo.PreferenceKey));

        Subscribe("reader@brigade.test");
        Assert.Equal((true, false, false), Panels());
        Assert.True(Preferences.HasKey(SubscribePromo.PreferenceKey));
        Assert.False(Newsletter.subscribeBtn.Interactable);

        // Opened again: already subscribed, and a press sends nothing.
        Host.PressKey(Key.Escape);
        Host.Click("Home/SettingsWindow/Content/More/SubscribeButton");
        Assert.Equal((false, true, false), Panels());
        var sent = Newsletter.sent;
        // Called directly because the window's button may be locked; the unchanged counter shows
        // that the method itself refuses to send again.
        Newsletter.Subscribe();
        Host.Step(3);
        Assert.Equal(sent, Newsletter.sent);

        // Another installation with an address the server already has is told so.
        Preferences.DeleteKey(SubscribePromo.PreferenceKey);
        Host.PressKey(Key.Escape);
        Host.Click("Home/SettingsWindow/Content/More/SubscribeButton");
        // Differs from the stored address only in case, so the answer also shows that the server
        // treats both spellings as one subscriber.
        Subscribe("READER@brigade.test");
        Assert.Equal((false, true, false), Panels());
        Assert.True(Preferences.HasKey(SubscribePromo.PreferenceKey));
    }

    [Fact]
    public void A_newsletter_server_that_cannot_be_reached_shows_the_error_and_lets_the_player_retry()
    {
        StartToHome();
        // Must come after the base constructor, which points the address at the running server.
        // Nothing is expected to listen on port 1, so the connection fails.
        NewsletterEndpoint.Address = "http://127.0.0.1:1/subscribe/";
        Host.Click("Home/Menu/SettingsButton/Face");
        Host.Click("Home/SettingsWindow/Content/More/SubscribeButton");
        Subscribe("reader@brigade.test");
        Assert.Equal((false, false, true), Panels());
        // Only checked for being present, since the wording of a connection failure can differ
        // between systems.
        Assert.NotEqual("", Newsletter.errorDetail!.Text);
        Assert.True(Newsletter.subscribeBtn!.Interactable);
    }
}
