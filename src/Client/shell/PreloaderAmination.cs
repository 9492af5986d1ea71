using Brigade.Engine;

/// <summary>Loading dots: one to six full stops, one more every third of a second while shown.</summary>
public sealed class PreloaderAmination : SceneComponent
{
    // The six texts are made once, so a shown preloader allocates nothing per frame.
    static readonly string[] Texts = [".", "..", "...", "....", ".....", "......"];

    public Label? text;
    public float time;

    public void Activate() => SceneObject.SetActive(true);

    public void Deactivate() => SceneObject.SetActive(false);

    protected override void Start() => text = SceneObject.GetComponent<Label>();

    protected override void Update()
    {
        time += Time.DeltaTime;
        var k = (int)MathF.Floor(3 * time) % 6;
        if (text is not null)
        {
            text.Text = Texts[k];
        }
    }
}
