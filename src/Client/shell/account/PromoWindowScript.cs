/*
 * Sends a coupon code to the server and shows the answer. ActivateCode normalizes the input and
 * starts the Activate routine, which locks the button, waits for the model's request, refreshes
 * the gold and then chooses a message by the result string. The model carries the answer in
 * couponResult and protocolError, and busy keeps a second code from starting meanwhile.
 */
using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>A coupon code: sent upper-cased, its answer shown (used, unknown, today's limit reached, or the prize).</summary>
public sealed class PromoWindowScript : SceneComponent, IScreenWindow
{
    public Model? model;
    public InputField? code;
    public Label? gold;
    public SceneObject? UsedMessage;
    public SceneObject? NoCouponMessage;
    public SceneObject? OverloadMessage;
    public TranslatorScript? OverloadText;
    /// <summary>Shown on "OK" with the gold the coupon gave.</summary>
    public SceneObject? OkMessage;
    public TranslatorScript? OkText;
    public Label? status;
    public Button? activateButton;
    public SceneObject? preloader;
    public HomeScene? homeScene;
    /// <summary>The backpack window's way of showing a coupon's prize, once the game has it.</summary>
    public Action<CouponResult>? showCouponClosed;

    /// <summary>True while a code waits for the server.</summary>
    public bool busy;

    /// <summary>
    /// Takes the model from the game manager on first use and keeps it, unless one was assigned
    /// beforehand.
    /// </summary>
    Model Game => model ??= GameManager.Instance.model;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        // Clears the last attempt's answer, so that reopening the window doesn't show an old
        // result.
        HideMessages();
        ShowGold();
        code?.Focus();
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    void HideMessages()
    {
        UsedMessage?.SetActive(false);
        NoCouponMessage?.SetActive(false);
        OverloadMessage?.SetActive(false);
        OkMessage?.SetActive(false);
        if (status is not null)
        {
            status.Text = "";
        }
    }

    void ShowGold()
    {
        // With no user loaded the label keeps its previous text.
        if (gold is not null && Game.user is { } user)
        {
            gold.Text = user.gold.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Upper case the same in every desktop language (no dotted capital I in a Turkish locale).</summary>
    public static string Normalize(string typed) => typed.Trim().ToUpperInvariant();

    public void ActivateCode()
    {
        // A missing field counts as empty text, and a code of spaces only is trimmed to nothing,
        // so neither is sent. " ab1 " goes out as "AB1".
        var typed = Normalize(code?.Text ?? "");
        if (!busy && typed.Length > 0)
        {
            StartRoutine(Activate(typed));
        }
    }

    IEnumerator Activate(string typed)
    {
        HideMessages();
        busy = true;
        if (activateButton is not null)
        {
            activateButton.Interactable = false;
        }
        preloader?.SetActive(true);
        // The previous answer is cleared before the request. If the request ends without setting a
        // new one, the switch below sees null and goes to the default case instead of repeating
        // the old message.
        Game.couponResult = null;
        yield return Game.useCoupon(typed);
        busy = false;
        if (activateButton is not null)
        {
            activateButton.Interactable = true;
        }
        preloader?.SetActive(false);
        // The gold is redrawn here and on the home scene after every answer, before the message is
        // chosen.
        ShowGold();
        homeScene?.updateGold();
        switch (Game.couponResult?.result)
        {
            case "USED":
                UsedMessage?.SetActive(true);
                break;
            case "OK":
                // The number is set before the message is turned on, so it appears with this
                // coupon's gold.
                OkText?.SetValue(Game.couponResult.goldDelta);
                OkMessage?.SetActive(true);
                showCouponClosed?.Invoke(Game.couponResult);
                break;
            case "NO_COUPON":
                NoCouponMessage?.SetActive(true);
                break;
            case "OVERLOAD":
                // When the common parameters are absent the message shows 0 as the daily limit.
                OverloadText?.SetValue(Game.rules.commonParams?.maxCouponsPerDay ?? 0);
                OverloadMessage?.SetActive(true);
                break;
            // Reached with no result or with a string not listed above; the server's error is
            // shown if there is one, otherwise the window stays without a message.
            default:
                if (status is not null && Game.protocolError.Length > 0)
                {
                    status.Text = Game.protocolError;
                }
                break;
        }
    }
}
