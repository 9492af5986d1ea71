using Brigade.Engine;
using GameModel;

/// <summary>The countdown to the day's arena award moment, when the places are counted, redrawn once a second.</summary>
public sealed class ArenaRewardTimer : SceneComponent
{
    public int timer;
    public float t;
    public float ts = 1;
    public Label? text;

    protected override void Start()
    {
        t = 0;
        Draw();
    }

    protected override void Update()
    {
        t -= Time.DeltaTime;
        if (t < 0)
        {
            t += ts;
            Draw();
        }
    }

    void Draw()
    {
        var model = GameManager.Instance.model;
        timer = model.remainArenaReward();
        // Before the server's clock is known there is no moment to count to.
        if (text is not null)
            text.Text = model.state is null ? "" : Countdown.Format(timer);
    }
}
