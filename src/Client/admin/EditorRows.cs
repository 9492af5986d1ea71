using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// A scrolling column of rows made from the data: <see cref="Make"/> drops the rows there were and makes one per
/// entry, and the scroll's content follows their number.
/// </summary>
public sealed class EditorRows
{
    readonly Ui _ui;
    readonly ScrollView _scroll;
    readonly SceneObject _column;
    readonly float _rowHeight;
    readonly List<SceneObject> _rows = [];

    EditorRows(Ui ui, ScrollView scroll, SceneObject column, float rowHeight)
    {
        _ui = ui;
        _scroll = scroll;
        _column = column;
        _rowHeight = rowHeight;
    }

    public Ui Ui => _ui;

    public float Width => _column.Transform.Size.X;

    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>A heading with the rows' column captions over a scroll of <paramref name="size"/>.</summary>
    public static EditorRows Build(Ui ui, SceneObject parent, string name, string heading, string[] captions, (float W, float H) size, float rowHeight = 70)
    {
        var section = ui.Column(parent, name, spacing: 4, size: (size.W, size.H + 96), align: Alignment.Top);
        AdminEditorLayout.Heading(ui, section, heading, size.W);
        var head = ui.Row(section, "Captions", spacing: 8, size: (size.W, 40));
        ui.Label(head, "№", Theme.Small, size: (50, 40), name: "Caption", translate: false);
        foreach (var caption in captions)
            ui.Label(head, caption, Theme.Small, size: ((size.W - 58) / captions.Length - 8, 40), name: "Caption", translate: false).ShrinkToFit = true;
        var scroll = ui.Scroll(section, default, size, size.H, "Scroll");
        var column = ui.Column(scroll.Content!.SceneObject, "Rows", spacing: 6, at: (0, 0), size: (size.W - 20, 0), align: Alignment.Top);
        column.Transform.Pivot = new Vector2(0.5f, 1);
        return new EditorRows(ui, scroll, column, rowHeight);
    }

    /// <summary>Makes <paramref name="count"/> rows with <paramref name="make"/> (row object, index), dropping the old ones.</summary>
    public T[] Make<T>(int count, Func<SceneObject, int, T> make)
    {
        foreach (var row in _rows)
        {
            // Out of the column at once; the object itself goes at the end of the frame.
            row.SetActive(false);
            row.Transform.SetParent((Transform?)null, false);
            EngineObject.Destroy(row);
        }
        _rows.Clear();
        var made = new T[count];
        for (int i = 0; i < count; i++)
        {
            var row = _ui.Row(_column, "Row" + i, spacing: 8, size: (Width, _rowHeight - 6));
            _ui.Label(row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.Body, size: (50, _rowHeight - 6), name: "Number", translate: false);
            _rows.Add(row);
            made[i] = make(row, i);
        }
        _scroll.Content!.Size = new Vector2(_scroll.Content.Size.X, Math.Max(_scroll.ViewportSize.Y, count * _rowHeight));
        return made;
    }

    /// <summary>A number field of a row, sized to share the row with <paramref name="of"/> fields.</summary>
    public InputField Cell(SceneObject row, string name, int of, AdminEditorScene scene)
    {
        var field = _ui.Input(row, "", default, ((Width - 58) / of - 8, _rowHeight - 12), InputContentType.IntegerNumber, name: name);
        field.OnValueChanged.AddListener(_ => scene.ShowChanges());
        return field;
    }

    /// <summary>A read-only text of a row.</summary>
    public Label Text(SceneObject row, string name, int of) =>
        _ui.Label(row, "", Theme.Body, size: ((Width - 58) / of - 8, _rowHeight - 12), align: TextAlign.Center, name: name, translate: false);
}
