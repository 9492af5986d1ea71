/// <summary>What the battle and the movable cards ask of the tutorial of the scene.</summary>
public interface ITutorial
{
    int getScene();

    void SwitchToNextTutorialScene();
}
