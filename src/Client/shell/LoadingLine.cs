using Brigade.Engine;

/// <summary>The preloader's progress bar: the shown fill eases toward the target, a slider trails it slightly.</summary>
public sealed class LoadingLine : SceneComponent
{
    public Image? image;
    public float fill;
    public Slider? slider;

    protected override void Awake()
    {
        image = SceneObject.GetComponent<Image>();
        if (image is not null)
        {
            image.FillAmount = 0;
        }
    }

    /// <summary>The target runs a tenth ahead, so a load held at 0.9 still lets the line reach its end.</summary>
    public void SetValue(float f) => fill = f + 0.1f;

    public bool IsLineEnd() => image is not null && image.FillAmount > 0.999f;

    protected override void Update()
    {
        if (image is null)
        {
            return;
        }
        image.FillAmount += (fill - image.FillAmount) * Time.DeltaTime;
        slider?.SetValueWithoutNotify(image.FillAmount - 0.015f);
    }
}
