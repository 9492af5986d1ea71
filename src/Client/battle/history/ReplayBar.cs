using System.Globalization;
using Brigade.Engine;

/// <summary>
/// Keeps the replay's controls in step with the scene: the progress bar on the action playing, the count of
/// actions beside it, the play or pause sign, and the speed. The bar moved by the player moves the replay.
/// </summary>
public sealed class ReplayBar : SceneComponent
{
    public BattleScene? scene;
    public Slider? progress;
    public Label? counter;
    public Label? speed;
    /// <summary>The picture of the pause control: a play sign while paused, the pause sign while playing.</summary>
    public Image? pauseIcon;
    public Sprite? playSprite;
    public Sprite? pauseSprite;

    int _position = -1;
    int _length = -1;
    float _rate;

    /// <summary>The player pressed or dragged the bar: the replay goes to that action.</summary>
    public void Moved(float value)
    {
        if (scene)
            scene!.SeekTo((int)MathF.Round(value));
    }

    protected override void Update()
    {
        if (!scene)
            return;
        var s = scene!;
        int length = s.replayLength, position = s.replayPosition;
        if (progress)
        {
            if (length != _length)
                progress!.MaxValue = Math.Max(length - 1, 1);
            progress!.Interactable = s.seekable;
            progress.SetValueWithoutNotify(position);
        }
        if (counter && (length != _length || position != _position))
            counter!.Text = length == 0 ? "" : (position + 1).ToString(CultureInfo.InvariantCulture) + " / " + length.ToString(CultureInfo.InvariantCulture);
        (_length, _position) = (length, position);
        if (speed && s.rate != _rate)
        {
            _rate = s.rate;
            speed!.Text = _rate.ToString(CultureInfo.InvariantCulture) + "x";
        }
        if (pauseIcon)
            pauseIcon!.Sprite = s.onPause ? playSprite : pauseSprite;
    }
}
