using System.Numerics;
using Brigade.Engine;

/// <summary>Plays the game's own advertisement film: it runs its length, can be closed, and reports whether it was watched to the end.</summary>
public sealed class LocalAdPlayer : SceneComponent
{
    public float duration = LocalRewardedAd.Duration;
    public float elapsed;
    public Slider? progress;
    public Transform? coin;
    public Transform? banner;
    public Transform[] marchers = [];

    bool _done;

    public event Action<bool>? Finished;

    public bool Watched => _done && elapsed >= duration;

    protected override void Update()
    {
        if (_done)
            return;
        elapsed += Time.UnscaledDeltaTime;
        float share = Math.Clamp(elapsed / duration, 0, 1);
        progress?.SetValueWithoutNotify(share);
        if (coin is not null)
            coin.LocalScale = new Vector3(MathF.Max(0.08f, MathF.Abs(MathF.Cos(elapsed * 3))), 1, 1);
        if (banner is not null)
            banner.LocalScale = Vector3.One * (1 + 0.04f * MathF.Sin(elapsed * 4));
        for (int i = 0; i < marchers.Length; i++)
        {
            var p = marchers[i].LocalPosition;
            float x = -1100 + ((elapsed * 260 + i * 420) % 2200);
            marchers[i].LocalPosition = new Vector3(x, p.Y + MathF.Sin(elapsed * 9 + i) * 0.8f, 0);
        }
        if (elapsed >= duration)
            Finish(true);
    }

    /// <summary>The close control: ends the film; before its end no reward is earned.</summary>
    public void Close() => Finish(elapsed >= duration);

    void Finish(bool watched)
    {
        if (_done)
            return;
        _done = true;
        Destroy(SceneObject);
        Finished?.Invoke(watched);
    }
}
