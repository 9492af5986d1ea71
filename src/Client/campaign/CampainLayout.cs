using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The road map: its points in road order on a horizontal scroll view. When it starts it rolls the road on to
/// the front (the last point before the first one without a star) and stops at once when the screen is pressed.
/// </summary>
public sealed class CampainLayout : SceneComponent
{
    public List<CityButtonV2> points = [];
    public ScrollView? content;
    public float er = 0.05f;
    public float speed = 1f;

    /// <summary>Reference pixels in a world unit, which <see cref="speed"/> is measured in.</summary>
    const float PixelsPerUnit = 100f;

    /// <summary>True while the road is rolling on to the front.</summary>
    public bool rolling;

    protected override void OnEnable()
    {
        foreach (var p in points)
            p.Draw();
        StartRoutine(ScrollToFront());
    }

    /// <summary>The index of the front point: the last before the first without a star, 0 when the first has none.</summary>
    public int Front()
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i].Stars() == 0)
                return Math.Max(0, i - 1);
        }
        return points.Count - 1;
    }

    public IEnumerator ScrollToFront()
    {
        rolling = false;
        _ = GameManager.Instance.model;
        yield return null;
        var front = Front();
        if (front < 2 || content is null)
            yield break;
        var point = points[front].Transform;
        rolling = true;
        while (point.Position.X > er)
        {
            if (Input.GetButton(PointerButton.Left) || Input.TouchCount > 0)
                break;
            var before = content.Offset.X;
            content.Offset = content.Offset with { X = before + speed * PixelsPerUnit * Time.DeltaTime };
            // The road's end: the front cannot come any nearer the middle.
            if (content.Offset.X <= before)
                break;
            yield return null;
        }
        rolling = false;
    }
}
