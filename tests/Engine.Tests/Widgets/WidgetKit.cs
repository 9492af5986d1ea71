/*
 * Builds small widget scenes for tests and runs them without a screen. The constructor registers a
 * scene whose callback makes the canvas and then hands the kit to the caller's build action, loads
 * it and steps once, so tests start from a scene that has been through a frame. Box is the base on
 * which Button and Input put their components.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Widgets;

/// <summary>A headless host with one canvas scene, and plain controls (no art) to put on it.</summary>
sealed class WidgetKit : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public SceneObject Canvas { get; private set; } = null!;

    public WidgetKit(Action<WidgetKit> build)
    {
        Host.Register("Widgets", 0, () =>
        {
            Canvas = new SceneObject("Canvas");
            Canvas.AddComponent<Canvas>();
            // Canvas must be set before this call, because build actions read it and Button and
            // Input use it as the default parent.
            build(this);
        });
        Host.Load("Widgets");
        Host.Step();
    }

    public static SceneObject Box(SceneObject parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.Size = new Vector2(w, h);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    public Button Button(string name, float x = 0, float y = 0, float w = 200, float h = 80, SceneObject? parent = null)
    {
        var obj = Box(parent ?? Canvas, name, w, h, x, y);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    public InputField Input(string name, float x = 0, float y = 0, float w = 600, SceneObject? parent = null)
    {
        var obj = Box(parent ?? Canvas, name, w, 80, x, y);
        obj.AddComponent<Image>();
        var field = obj.AddComponent<InputField>();
        // The mask area is 40 narrower than the field, so a 600 wide field shows text in a strip
        // 560 by 70.
        var area = Box(obj, "Area", w - 40, 70);
        area.AddComponent<RectMask>();
        var text = Box(area, "Text", w - 40, 70).AddComponent<Label>();
        text.FontSize = 30;
        field.TextLabel = text;
        field.Placeholder = Box(area, "Placeholder", w - 40, 70).AddComponent<Label>();
        field.Placeholder.Text = "Name";
        // Caret and selection are children of the text label, so they move with it and stay under
        // the area's mask.
        field.Caret = Box(text.SceneObject, "Caret", 2, 30).AddComponent<Image>();
        field.Selection = Box(text.SceneObject, "Selection", 2, 30).AddComponent<Image>();
        return field;
    }

    public void Dispose() => Host.Dispose();
}
