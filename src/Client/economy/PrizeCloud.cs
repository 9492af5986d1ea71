/*
 * Switches on the one counter that matches the prize's type and writes the count into it, hiding
 * the other two.
 */
using Brigade.Engine;

/// <summary>A cloud over the open backpack that shows one prize: gold, experience or premium time.</summary>
public sealed class PrizeCloud : SceneComponent
{
    public CloudBG? cloudBG;
    public PrizeCounter? goldPrizeCounter;
    public PrizeCounter? vipPrizeCounter;
    public PrizeCounter? expPrizeCounter;
    public BackPuckPrize prize;

    public void SetPrizeCloud(BackPuckPrize prize)
    {
        SceneObject.SetActive(true);
        // The cloud is reused, so the counter left on by an earlier prize must go off first.
        Counter(goldPrizeCounter, false);
        Counter(vipPrizeCounter, false);
        Counter(expPrizeCounter, false);
        this.prize = prize;
        // A type other than Exp or VIP falls to the gold counter; a VIP prize of 3 shows "3"
        // there.
        var shown = prize.prizeType switch
        {
            BackPuckPrize.PrizeType.Exp => expPrizeCounter,
            BackPuckPrize.PrizeType.VIP => vipPrizeCounter,
            _ => goldPrizeCounter,
        };
        Counter(shown, true);
        shown?.SetCount(prize.count);
    }

    public void Hide() => SceneObject.SetActive(false);

    static void Counter(PrizeCounter? counter, bool on)
    {
        if (counter)
            counter!.SceneObject.SetActive(on);
    }
}
