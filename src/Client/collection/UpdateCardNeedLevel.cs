using Brigade.Engine;
using GameModel;

/// <summary>The notice of the player level at which the deck's next position opens; it hides itself after a while.</summary>
public sealed class UpdateCardNeedLevel : SceneComponent
{
    public const float ShowTime = 3;

    public TranslatorScript? text;
    float _shownAt;

    public void Show()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        _shownAt = Time.Now;
        var level = GameManager.Instance.model.openCellLevel();
        if (text is not null)
        {
            text.SetText(level > 0 ? "Следующая позиция откроется на %d уровне" : "Все позиции колоды открыты");
            text.SetValue(level);
        }
    }

    protected override void Update()
    {
        if (Time.Now - _shownAt > ShowTime)
        {
            SceneObject.SetActive(false);
        }
    }
}
