using System.Numerics;
using Brigade.Engine;

/// <summary>A label whose rectangle grows to the height its text needs, plus a border (a chat line).</summary>
public sealed class PreferTextSize : SceneComponent
{
    public const float BORDER = 50;

    public void SetText(string text)
    {
        var label = SceneObject.GetComponent<Label>();
        if (label is null)
        {
            return;
        }
        label.Text = text;
        Transform.Size = new Vector2(Transform.Size.X, label.PreferredSize.Y + BORDER);
    }
}
