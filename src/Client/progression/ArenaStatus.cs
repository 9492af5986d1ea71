using Brigade.Engine;
using GameModel;

/// <summary>The home screen's line under the arena button: the arena battles left in this period and those an advertisement may still pay for.</summary>
public sealed class ArenaStatus : SceneComponent
{
    public const string BattlesText = "Боёв на арене: %d, за рекламу: %2d";

    public TranslatorScript? battles;
    float _next;
    int _free = -1;
    int _ads = -1;

    protected override void Update()
    {
        _next -= Time.DeltaTime;
        if (_next > 0)
            return;
        _next = 1;
        var model = GameManager.Instance.model;
        if (battles is null || model.user is null)
            return;
        var free = model.arenaBattlesLeft();
        var ads = model.adBattlesLeft();
        if (free == _free && ads == _ads)
            return;
        _free = free;
        _ads = ads;
        battles.value = free;
        battles.SetValue2(ads);
    }
}
