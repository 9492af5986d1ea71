using Brigade.Engine;
using GameModel;

/// <summary>
/// Speaks a general's line in a campaign battle when its text shows, on the scene's source of that moment, so the
/// battle's sound switch silences it too; the card's own call it replaces plays where no voice was made.
/// </summary>
public sealed class GeneralVoice : SceneComponent
{
    public BattleScene? scene;
    public bool mine;
    public bool lose;

    protected override void OnEnable()
    {
        var model = GameManager.Instance.model;
        if (model.battle_test || scene is null)
            return;
        if ((mine && !lose ? scene.audioSource1 : scene.audioSource2) is not { } source || !source)
            return;
        var general = GeneralLine.General(model, mine);
        var country = general < 0 ? 0 : CardCountry.Of(general);
        var sounds = FindObjectOfType<GameSounds>(includeInactive: true);
        if (sounds is null || !sounds.Clips.TryGetValue(GeneralLine.Voice(country, lose, model.selectedArea), out var clip))
            return;
        source.Clip = clip;
        if (!scene.accelerate || mine)
            source.Play();
    }
}
