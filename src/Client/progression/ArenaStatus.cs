using Brigade.Engine;
using GameModel;

/// <summary>The home screen's line under the arena button: the arena battles left in this period and those an advertisement may still pay for.</summary>
public sealed class ArenaStatus : SceneComponent
{
    public const string BattlesText = "Боёв на арене: %d, за рекламу: %2d";

    public TranslatorScript? battles;
    int _free = -1;
    int _ads = -1;

    protected override void Update()
    {
        var model = GameManager.Instance.model;
        if (battles is null || model.user is null || model.state is null)
            return;
        var free = model.arenaBattlesLeft();
        var ads = model.adBattlesLeft();
        // Only a change is redrawn: the figures are read every frame, the label is not.
        if (free == _free && ads == _ads)
            return;
        _free = free;
        _ads = ads;
        battles.value = free;
        battles.SetValue2(ads);
    }
}
