namespace GameModel;

public sealed partial class Model
{
    // ---- server clock ----

    /// <summary>Seconds from the estimated server now until the server moment <paramref name="t"/>; negative when it is past.</summary>
    public int remain(int t)
    {
        if (state is null)
        {
            return 0;
        }
        // Computed in 64 bits: between a load and the first "state" reply the sum is about minus the current time.
        var value = (long)t + unixTimestampLoad - services.DeviceSeconds() - state.servertime;
        return (int)Math.Clamp(value, int.MinValue, int.MaxValue);
    }

    public int remainBackpackTime() => Math.Max(remain(user?.backpackTime ?? 0), 0);

    public int remainTaskTime(int n)
    {
        var tasks = user?.tasks;
        return tasks is null || n < 0 || n >= tasks.Count ? 0 : Math.Max(remain(tasks[n].timeout), 0);
    }

    public int remainArenaReward() => Math.Max(remain(state?.arenaAwardMoment ?? 0), 0);

    public int remainProTime() => Math.Max(remain(user?.proTimeout ?? 0), 0);

    public int remainProDays()
    {
        var s = remainProTime();
        return s <= 0 ? 0 : s / 86400 + 1;
    }

    public bool arenaAwardTimeout() =>
        (long)(state?.arenaAwardMoment ?? 0) - (user?.arenaResult?.timeout ?? 0) > 86400;

    /// <summary>Free arena battles of a period, and those an advertisement may pay for beyond them.</summary>
    public const int FREE_ARENA_BATTLES = 3;
    public const int AD_ARENA_BATTLES = 3;

    public bool freeArena() => arenaBattlesLeft() > 0;

    /// <summary>The player's battles counted in a period that has ended, or in none: the new period starts afresh.</summary>
    bool arenaPeriodOver()
    {
        var drop = state?.arenaDropMoment ?? 0;
        return remain(drop) < 0 || (long)drop - (user?.lastBattleMoment ?? 0) > 43200;
    }

    public int arenaBattlesLeft() => arenaPeriodOver() ? FREE_ARENA_BATTLES : Math.Max(0, FREE_ARENA_BATTLES - (user?.todayBattles ?? 0));

    public int adBattlesLeft() => arenaPeriodOver() ? AD_ARENA_BATTLES : Math.Clamp(user?.remainAdBattles ?? 0, 0, AD_ARENA_BATTLES);

    public bool canGetFreeBackpack() => remainBackpackTime() <= 0;

    /// <summary>The first two calls of a process always say no.</summary>
    public bool adsEnabled()
    {
        noAdsCounter += 1;
        var left = remain(user?.adsDisableTimeout ?? 0);
        services.Log("adsDisableTimeout: " + left);
        return state is { noAds: false } && noAdsCounter >= 3 && left < 0;
    }

    // ---- tutorial ----

    public int getTutorialScene() => tutorialScene < 0 ? TUTORIAL_FINISHED : tutorialScene == 0 ? 1 : tutorialScene;

    public void nextTutorialScene()
    {
        services.Log("Номер сцены" + tutorialScene);
        tutorialScene = getTutorialScene() + 1;
    }

    public void restartTutorial() => tutorialScene = 1;

    // ---- levels and cards ----

    /// <summary>Deck positions open at the player's level.</summary>
    public int deckSize() => (user?.level ?? 0) switch
    {
        <= 2 => 2,
        <= 4 => 3,
        <= 7 => 4,
        _ => 5,
    };

    /// <summary>The level that opens the next deck position; 0 when none is left.</summary>
    public int openCellLevel() => (user?.level ?? 0) switch
    {
        <= 2 => 3,
        <= 4 => 5,
        <= 7 => 8,
        _ => 0,
    };

    /// <summary>Generals are never upgraded.</summary>
    public bool canUpgradeCard(int n) => n is not (0 or 6 or 12);

    // ---- campaign map ----

    List<List<int>>? selectedCampaignStars()
    {
        var all = user?.campaigns;
        return all is null || selectedCampaign < 0 || selectedCampaign >= all.Count ? null : all[selectedCampaign];
    }

    static int StarsAt(List<List<int>>? cities, int city, int area)
    {
        if (cities is null || city < 0 || city >= cities.Count)
        {
            return 0;
        }
        var areas = cities[city];
        return area < 0 || area >= areas.Count ? 0 : areas[area];
    }

    static int LastAreaStars(List<List<int>>? cities, int city)
    {
        if (cities is null || city < 0 || city >= cities.Count || cities[city].Count == 0)
        {
            return 0;
        }
        return cities[city][^1];
    }

    public bool canClickCityButton(int n)
    {
        if (n <= 0)
        {
            return true;
        }
        var c = selectedCampaignStars();
        return StarsAt(c, n, 0) > 0 || LastAreaStars(c, n - 1) > 1;
    }

    /// <summary>
    /// The tutorial's steps may send the player to any area; otherwise the map's rule decides. A finished
    /// tutorial reports step 1 and one never begun is at 0, so neither counts as running.
    /// </summary>
    public bool canClickAreaButton(int n)
    {
        if (tutorialRunning())
        {
            return true;
        }
        return AreaOpen(n);
    }

    /// <summary>The step the tutorial is left at once the player has passed it (the home screen sets it from level 2).</summary>
    public const int TUTORIAL_LAST_STEP = 37;

    /// <summary>A step of the tutorial is under way: one it has counted to, before the step it ends on.</summary>
    public bool tutorialRunning() => tutorialScene is > 0 and < TUTORIAL_LAST_STEP;

    /// <summary>The map's own area rule, which the tutorial step otherwise overrides.</summary>
    internal bool AreaOpen(int n)
    {
        var c = selectedCampaignStars();
        var here = StarsAt(c, selectedCity, n);
        if (here == 3)
        {
            return false;
        }
        if (n == 0 && selectedCity == 0)
        {
            return true;
        }
        if (here >= 1)
        {
            return true;
        }
        return n == 0 ? LastAreaStars(c, selectedCity - 1) > 1 : StarsAt(c, selectedCity, n - 1) > 1;
    }

    public void selectLevel() => selectedLevel = Math.Min(StarsAt(selectedCampaignStars(), selectedCity, selectedArea), 2);

    // ---- editor and misc ----

    public void editCard(int v) =>
        currentEditorCard = v == -1 ? new CardType() : rules.cardTypes is { } types && v >= 0 && v < types.Count ? types[v] : null;

    public CardType? getCurrentEditorCard() => currentEditorCard;

    public void fixDeviceID() => deviceID = services.DeviceIdentifier();

    public void updateHaveGeneralReward() =>
        haveGeneralReward = tasksGeneral is not null && tasksGeneral.Exists(t => t.state == TaskGeneralProcess.TASK_GENERAL_STATE_HAVE_REWARD);
}
