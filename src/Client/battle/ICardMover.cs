using Brigade.Engine;

/// <summary>The owner of movable cards: told when one of its cards is dropped or tapped.</summary>
public interface ICardMover
{
    void movementFinish(SceneObject card);

    void click(SceneObject card);
}
