/*
 * Loads the coupons from the server and carries out what the coupon lines ask for. A line's button
 * calls back into this class, which reads the line with getCoupon, checks it and starts a routine;
 * the routine sends the request and touches the lines only on "OK". The busy flag lets one request
 * run at a time. Lines hold copies of the model's coupons, because getCoupon writes what was typed
 * straight into the coupon its line holds.
 */
using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// Every coupon code, one line each, under the line that makes new ones. A line appears, changes or goes only
/// when the server confirmed it; otherwise the server's reason is shown and the line stays as typed.
/// </summary>
public sealed class CouponsEditorScript : SceneComponent
{
    public const string NotLoaded = "Купоны не получены";
    public const string GoldNotNumber = "Золото не целое число";
    public const string EmptyCode = "Пустой код";
    public const string Created = "Купон создан";
    public const string NotCreated = "Купон не создан";
    public const string Saved = "Сохранено";
    public const string NotSaved = "Не сохранено";
    public const string Removed = "Купон удалён";
    public const string NotRemoved = "Купон не удалён";
    public const string RemoveQuestion = "Удалить купон";

    /// <summary>Where the coupon lines are laid out, one under another.</summary>
    public SceneObject? panel;
    public CouponEditScript? couponCreator;
    public SceneObject? preloader;
    public Label? status;
    public AdminConfirmWindow? confirm;
    /// <summary>Makes a new line under the given parent; the layout's own line.</summary>
    public Func<SceneObject, CouponEditScript>? lineFactory;
    public Model? model;
    public bool busy;

    /// <summary>The coupon lines shown, in order.</summary>
    public readonly List<CouponEditScript> lines = [];

    Model Game => model ??= GameManager.Instance.model;

    protected override void Start()
    {
        model = GameManager.Instance.model;
        if (couponCreator is not null)
        {
            // The line's buttons do nothing while this reference is null.
            couponCreator.couponsEditor = this;
            couponCreator.setCreator();
        }
        StartRoutine(Load());
    }

    /// <summary>
    /// Replaces all lines with the server's coupons. The old ones are destroyed only after a
    /// successful read, so a failure leaves them on screen.
    /// </summary>
    IEnumerator Load()
    {
        SetBusy(true);
        yield return Game.showCoupons();
        SetBusy(false);
        if (Game.protocolError.Length > 0)
        {
            AdminText.Show(status, NotLoaded, Game.protocolError);
            yield break;
        }
        foreach (var line in lines)
        {
            Destroy(line.SceneObject);
        }
        lines.Clear();
        foreach (var coupon in (Game.coupons ?? []).Values)
        {
            addLine(Copy(coupon));
        }
    }

    /// <summary>
    /// Copies field by field: a field added to Coupon must be added here too, or the lines lose it.
    /// </summary>
    static Coupon Copy(Coupon c) => new() { id = c.id, type = c.type, used = c.used, start = c.start, finish = c.finish, gold = c.gold, uses = c.uses };

    /// <summary>
    /// Adds an editing line at the end; returns null, with nothing added, when the panel or the
    /// factory is not set.
    /// </summary>
    public CouponEditScript? addLine(Coupon coupon)
    {
        if (panel is null || lineFactory is null)
        {
            return null;
        }
        var line = lineFactory(panel);
        line.couponsEditor = this;
        line.setEditor();
        line.ShowCoupon(coupon);
        lines.Add(line);
        return line;
    }

    /// <summary>
    /// The reason for a refusal: the server's own result, translated, or the protocol error when
    /// there is no result or an empty one.
    /// </summary>
    static string Result(Model game) =>
        game.couponEditorResult?.result is { Length: > 0 } result ? AdminText.Tr(result) : game.protocolError;

    public void CreateCoupon(CouponEditScript line)
    {
        // Checked before getCoupon, which would otherwise alter the coupon that a running request
        // was given.
        if (busy)
        {
            return;
        }
        if (line.getCoupon() is not { } coupon)
        {
            AdminText.Show(status, GoldNotNumber);
            return;
        }
        // Only creation needs this check, since the code field of an existing coupon is read-only.
        if (coupon.id.Length == 0)
        {
            AdminText.Show(status, EmptyCode);
            return;
        }
        StartRoutine(Create(line, coupon));
    }

    IEnumerator Create(CouponEditScript line, Coupon coupon)
    {
        SetBusy(true);
        yield return Game.createCoupon(coupon);
        SetBusy(false);
        // A missing result also counts as a failure, because null is not "OK".
        if (Game.couponEditorResult?.result != "OK")
        {
            AdminText.Show(status, NotCreated, Result(Game));
            yield break;
        }
        // Relies on the model holding the new coupon under its code after "OK"; the line shows
        // that entry, not the typed values.
        addLine(Copy(Game.coupons![coupon.id]));
        // Gives the creation line a fresh empty coupon; the local one still has the code for the
        // status.
        line.setCreator();
        AdminText.Show(status, Created, coupon.id);
    }

    public void UpdateCoupon(CouponEditScript line)
    {
        if (busy)
        {
            return;
        }
        if (line.getCoupon() is not { } coupon)
        {
            AdminText.Show(status, GoldNotNumber);
            return;
        }
        // The code cannot change here, so it serves as the key for both the request and the lookup
        // afterwards.
        StartRoutine(Update(line, coupon));
    }

    IEnumerator Update(CouponEditScript line, Coupon coupon)
    {
        SetBusy(true);
        yield return Game.updateCoupon(coupon);
        SetBusy(false);
        if (Game.couponEditorResult?.result != "OK")
        {
            AdminText.Show(status, NotSaved, Result(Game));
            yield break;
        }
        // Redraws the line from the model's entry, again as a copy, so that later typing does not
        // reach the model.
        line.ShowCoupon(Copy(Game.coupons![coupon.id]));
        AdminText.Show(status, Saved, coupon.id);
    }

    /// <summary>
    /// Asks first when there is a confirm window, and the request then starts from its callback;
    /// without a window it starts at once.
    /// </summary>
    public void DeleteCoupon(string id, CouponEditScript line)
    {
        if (busy)
        {
            return;
        }
        if (confirm is null)
        {
            StartRoutine(Delete(id, line));
            return;
        }
        confirm.Ask(AdminText.Tr(RemoveQuestion) + " " + id + "?", () => StartRoutine(Delete(id, line)));
    }

    IEnumerator Delete(string id, CouponEditScript line)
    {
        SetBusy(true);
        yield return Game.removeCoupon(id);
        SetBusy(false);
        if (Game.couponEditorResult?.result != "OK")
        {
            AdminText.Show(status, NotRemoved, Result(Game));
            yield break;
        }
        // Taken off the list as well as destroyed, so that a later Load does not destroy the same
        // line twice.
        lines.Remove(line);
        Destroy(line.SceneObject);
        AdminText.Show(status, Removed, id);
    }

    void SetBusy(bool on)
    {
        busy = on;
        preloader?.SetActive(on);
    }
}
