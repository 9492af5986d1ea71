/*
 * Spends coupon codes as players on a real server and compares the count each code earned with
 * what the coupon editor shows. The harness holds the server, the administrator's model and the
 * scene host for the whole test. Use plays a player over its own connection, while OpenCoupons
 * loads the editor scene and waits for its lines. The order matters: coupons are created first,
 * then used, then shown, and the scene is loaded again to see a use made after the edit.
 */
using Brigade.Client.Tests.Net;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>The coupon lines against the real server: how many times each code paid, counted by the server and kept through edits.</summary>
[Collection(NetCollection.Name)]
public sealed class AdminCouponUsesTests : IDisposable
{
    readonly AdminHarness _h = new();

    public void Dispose() => _h.Dispose();

    string Use(string device, string code)
    {
        // The device name stands for the player: the same name used twice on one code gets "USED".
        using var link = new FixtureLink("127.0.0.1", _h.Server.GamePort, device);
        link.Ask("hello");
        return WireJson.ParseOrNull<CouponResult>(link.Ask("useCoupon", code))!.result;
    }

    CouponsEditorScript OpenCoupons()
    {
        _h.Host.Load(AdminScenes.CouponsEditor);
        // The wait counts on the three coupons made by the test; with another number of them it
        // would not end well.
        _h.StepUntil(() => _h.Host.Find<CouponsEditorScript>() is { busy: false, lines.Count: 3 } && !GameServer.isInUse, "the coupon lines");
        _h.Host.Step();
        return _h.Host.Find<CouponsEditorScript>()!;
    }

    static CouponEditScript Line(CouponsEditorScript editor, string code) => editor.lines.Single(l => l.coupon.id == code);

    [Fact]
    public void Each_line_tells_how_often_its_code_paid_and_an_edit_of_the_coupon_keeps_the_count()
    {
        foreach (var (code, type) in new[] { ("GIFT-ALL", 0), ("GIFT-ONE", CouponEditScript.SingleUse), ("GIFT-NONE", 0) })
        {
            _h.Run(_h.Model.createCoupon(new Coupon { id = code, type = type, gold = 10 }));
            Assert.Equal("OK", _h.Model.couponEditorResult?.result);
        }
        // Tuple parts run left to right, so the refused third call repeats the first device.
        Assert.Equal(("OK", "OK", "USED"), (Use("device-first", "GIFT-ALL"), Use("device-second", "GIFT-ALL"), Use("device-first", "GIFT-ALL")));
        Assert.Equal(("OK", "USED"), (Use("device-first", "GIFT-ONE"), Use("device-second", "GIFT-ONE")));

        var editor = OpenCoupons();

        // Refused uses are not counted: two players paid by the code for everyone, one by the single-use code.
        Assert.Equal(CouponEditScript.Uses + " 2", Line(editor, "GIFT-ALL").Active!.Text);
        Assert.Equal(CouponEditScript.Uses + " 0", Line(editor, "GIFT-NONE").Active!.Text);
        Assert.Equal(CouponEditScript.UsedText, Line(editor, "GIFT-ONE").Active!.Text);

        var all = Line(editor, "GIFT-ALL");
        all.Gold!.Text = "25";
        all.UpdateCoupon();
        _h.StepUntil(() => !editor.busy && !GameServer.isInUse, "the coupon changed");
        Assert.Equal("OK", _h.Model.couponEditorResult?.result);
        // Two uses before the edit and this one after it must give 3; a count reset by the edit
        // would show 1.
        Assert.Equal("OK", Use("device-third", "GIFT-ALL"));

        editor = OpenCoupons();
        Assert.Equal(("25", CouponEditScript.Uses + " 3"), (Line(editor, "GIFT-ALL").Gold!.Text, Line(editor, "GIFT-ALL").Active!.Text));
    }
}
