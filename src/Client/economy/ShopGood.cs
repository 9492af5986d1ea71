using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>One good in the shop: its title in the player's language, how many it gives, its price and the buy button.</summary>
public sealed class ShopGood : SceneComponent
{
    public int ID;
    public Image?[] background = new Image?[3];
    public Label? title;
    public Label? CountText;
    public Label? MoneyCount;
    public SceneObject? goldCoin;
    public Button? buy;
    /// <summary>The chance of each prize, for a paid backpack.</summary>
    public Label? chances;
    /// <summary>Shown instead of the buy button for an upgrade the player already has.</summary>
    public SceneObject? owned;
    /// <summary>Marks the gold pack that gives the most gold for its price.</summary>
    public SceneObject? bestValue;

    public void Show()
    {
        var goods = GameManager.Instance.model.rules?.goods;
        if (goods is null || ID < 0 || ID >= goods.Count || goods[ID] is not { } good)
        {
            SceneObject.SetActive(false);
            return;
        }
        Show(good);
    }

    public void Show(Good good)
    {
        ArgumentNullException.ThrowIfNull(good);
        var lang = GameManager.Instance.model.user?.lang ?? 0;
        if (title)
            title!.Text = good.title is { Count: > 0 } t ? t[Math.Clamp(lang, 0, t.Count - 1)] : "";
        var model = GameManager.Instance.model;
        var odds = BackpackChances.Text(model.rules, ID);
        if (chances)
            chances!.Text = odds;
        if (CountText)
            CountText!.Text = good.count > 0 && odds.Length == 0 ? "x" + good.count.ToString(CultureInfo.InvariantCulture) : "";
        if (bestValue)
            bestValue!.SetActive(BestValueGold(model.rules) == ID);
        var have = Owned(model.user, ID);
        if (owned)
            owned!.SetActive(have);
        if (buy)
            buy!.SceneObject.SetActive(!have);
        for (int k = 0; k < background.Length; k++)
        {
            if (background[k])
                background[k]!.SceneObject.SetActive(good.color == k + 1);
        }
        if (goldCoin)
            goldCoin!.SetActive(!good.real);
        if (MoneyCount)
            MoneyCount!.Text = ShopWindowScript.PriceText(ID);
    }

    static readonly int[] GoldPacks =
    [
        Brigade.Wire.Protocol.Goods.GOOD_GOLD50, Brigade.Wire.Protocol.Goods.GOOD_GOLD350, Brigade.Wire.Protocol.Goods.GOOD_GOLD1000,
        Brigade.Wire.Protocol.Goods.GOOD_GOLD_PACK4, Brigade.Wire.Protocol.Goods.GOOD_GOLD_PACK5, Brigade.Wire.Protocol.Goods.GOOD_GOLD_PACK6,
    ];

    /// <summary>
    /// The gold pack with the most gold per unit of its price (the larger pack on a tie); -1 when no gold pack
    /// has both a price and an amount.
    /// </summary>
    public static int BestValueGold(Rules? rules)
    {
        var goods = rules?.goods;
        var best = -1;
        double bestRate = 0;
        if (goods is null)
            return best;
        foreach (var id in GoldPacks)
        {
            if (id >= goods.Count || goods[id] is not { cost: > 0, count: > 0 } good)
                continue;
            var rate = (double)good.count / good.cost;
            if (best < 0 || rate > bestRate || (rate == bestRate && good.count > goods[best].count))
                (best, bestRate) = (id, rate);
        }
        return best;
    }

    /// <summary>A general's upgrade the general already has (its level is at or above the one sold).</summary>
    public static bool Owned(User? user, int id)
    {
        var level = user?.decks is { Count: > 0 } decks && decks[0].cards is { Count: > 0 } cards ? cards[0].level : 0;
        return id switch
        {
            Brigade.Wire.Protocol.Goods.GOOD_LEADER2 => level >= 2,
            Brigade.Wire.Protocol.Goods.GOOD_LEADER3 => level >= 3,
            _ => false,
        };
    }
}
