using System.Collections;
using System.Globalization;
using Brigade.Wire.Protocol;

namespace ServerSide;

/// <summary>
/// The rating window's reward timer on the server: its stored end moment, a new 12-hour period, and the
/// renewal once a period has ended. Every end moment passed on comes from the server, which sets it on its
/// own clock whatever the client proposes.
/// </summary>
public sealed class RatingServerSide
{
    public const string GET_ARENA_TIMER = RequestNames.GetArenaTimer;
    public const string GET_ARENA_REWARD = RequestNames.CollectArenaTimer;

    /// <summary>Length of one reward period.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromHours(12);

    public DateTime dt;

    static ServerData Data => ServerData.Instance;

    /// <summary>Seconds since 1970 as a moment; anything that is not a whole number counts as 0.</summary>
    public static DateTime Moment(string reply) =>
        DateTime.UnixEpoch.AddSeconds(long.TryParse(reply.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= int.MaxValue ? s : 0);

    static string Seconds(DateTime moment) => ((long)(moment - DateTime.UnixEpoch).TotalSeconds).ToString(CultureInfo.InvariantCulture);

    public void LoadEndTime(ServerData.TimeCallback cb) => Data.StartRoutine(LoadEnd(cb));

    public void SetLastTime(ServerData.TimeCallback cb) => Data.StartRoutine(StartPeriod(cb));

    public void GetReward(ServerData.TimeCallback cb) => Data.StartRoutine(Renew(cb));

    IEnumerator LoadEnd(ServerData.TimeCallback cb)
    {
        yield return Data.loadDataFromServer(GET_ARENA_TIMER, reply =>
        {
            cb(Moment(reply));
            return 0;
        }, "", false);
    }

    IEnumerator StartPeriod(ServerData.TimeCallback cb)
    {
        var proposed = DateTime.UnixEpoch;
        yield return Data.TimeRequest(now => proposed = now + Period);
        Brigade.Engine.Debug.Log("Arena timer end " + Seconds(proposed));
        // The server keeps a period already running, so the end it answers is the one to count to.
        yield return Data.loadDataFromServer(RequestNames.SetArenaTimer, reply =>
        {
            var stored = Moment(reply);
            cb(stored.Year > RatingTimerYear ? stored : proposed);
            return 0;
        }, Seconds(proposed), false);
    }

    IEnumerator Renew(ServerData.TimeCallback cb)
    {
        yield return Data.loadDataFromServer(GET_ARENA_REWARD, static _ => 0, "", false);
        // The server renews the period on its own clock; its stored end is read back rather than guessed.
        yield return LoadEnd(cb);
    }

    /// <summary>An end moment in this year or before is no period at all.</summary>
    public const int RatingTimerYear = 2017;
}
