using Brigade.Engine;
using ServerSide;

namespace Rating;

/// <summary>
/// The rating window's reward timer: the end moment of the current 12-hour period, kept by the server,
/// counted down every frame and set again from the server clock whenever the component comes back.
/// </summary>
public sealed class RatingTimer : SceneComponent
{
    public DateTime endTime;
    public float lengthInSecconds;
    public RatingServerSide ratingServerSide = new();

    /// <summary>True once an end moment from the server and the server's time have both been read.</summary>
    public bool synchronized;

    protected override void Awake() => ratingServerSide.LoadEndTime(LoadEndTime);

    protected override void OnEnable()
    {
        if (endTime != default)
            UpdateTimer();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && endTime != default)
            UpdateTimer();
    }

    protected override void Update() => lengthInSecconds -= Time.DeltaTime;

    /// <summary>The server's stored end; none (or one from before the game) starts a new period.</summary>
    public void LoadEndTime(DateTime moment)
    {
        if (moment.Year > RatingServerSide.RatingTimerYear)
        {
            endTime = moment;
            UpdateTimer();
        }
        else
        {
            Debug.Log("Set");
            SaveEndTime();
        }
    }

    public void SaveEndTime() => ratingServerSide.SetLastTime(LoadEndTime);

    public void UpdateTimer() => ServerData.Instance.GetTime(UpdateTime);

    public void UpdateTime(DateTime now)
    {
        Debug.Log("Update Time " + lengthInSecconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        lengthInSecconds = (float)(endTime - now).TotalSeconds;
        synchronized = true;
    }

    public TimeSpan GetTimeToReward() => TimeSpan.FromSeconds(Math.Truncate(lengthInSecconds));

    /// <summary>Renews an ended period on the server; before the end it only counts again from the server's clock.</summary>
    public void GetReward() => ServerData.Instance.GetTime(GetRewardCallBack);

    public void GetRewardCallBack(DateTime now)
    {
        Debug.Log($"Reward at {now:O}, end {endTime:O}, {(endTime - now).TotalSeconds:F0} s, ended: {endTime < now}");
        if (endTime >= now)
        {
            UpdateTime(now);
            return;
        }
        ratingServerSide.GetReward(LoadEndTime);
    }
}
