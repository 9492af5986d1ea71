using Brigade.Engine;
using GameModel;

/// <summary>The countdown to the day's arena award moment, when the places are counted, redrawn once a second.</summary>
public sealed class ArenaRewardTimer : SceneComponent
{
    public int timer;
    public float t;
    public float ts = 1;
    public Label? text;

    bool _drawn;

    protected override void Start()
    {
        t = 0;
        Draw();
    }

    protected override void Update()
    {
        t -= Time.DeltaTime;
        // The server's clock arriving is worth a redraw at once rather than at the next second.
        if (t < 0 || (!_drawn && GameManager.Instance.model.state is not null))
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
        _drawn = model.state is not null;
        if (text is not null)
        {
            Span<char> shown = stackalloc char[Countdown.MaxLength];
            text.SetText(_drawn ? shown[..Countdown.Format(timer, shown)] : "");
        }
    }
}
