using Brigade.Engine;

/// <summary>The sound switch: master volume off and on, with an icon shown while the sound is off.</summary>
public sealed class ButtoneMute : SceneComponent
{
    public Image? muteIcone;

    public void Mute()
    {
        var master = MasterVolume.Of(EngineLoop.Require());
        master.Volume = master.Volume != 0 ? 0 : 1;
        Redraw();
    }

    protected override void OnEnable() => Redraw();

    void Redraw() => muteIcone?.SceneObject.SetActive(MasterVolume.Of(EngineLoop.Require()).Volume == 0);
}
