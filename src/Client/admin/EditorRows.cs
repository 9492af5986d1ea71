using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// A scrolling column of rows made from the data: <see cref="Make"/> drops the rows there were and makes one per
/// entry, and the scroll's content follows their number. A list that may grow or shrink gets "Добавить" by its
/// heading and a remove control on every row; <see cref="Typed"/> and <see cref="Restore"/> carry what was
/// typed across the rows being made again.
/// </summary>
public sealed class EditorRows
{
    /// <summary>Room a row's remove control takes.</summary>
    const float RemoveWidth = 56;

    readonly Ui _ui;
    readonly ScrollView _scroll;
    readonly SceneObject _column;
    readonly float _rowHeight;
    readonly Action<int>? _remove;
    readonly List<SceneObject> _rows = [];

    EditorRows(Ui ui, ScrollView scroll, SceneObject column, float rowHeight, Action<int>? remove)
    {
        _ui = ui;
        _scroll = scroll;
        _column = column;
        _rowHeight = rowHeight;
        _remove = remove;
    }

    public Ui Ui => _ui;

    public float Width => _column.Transform.Size.X;

    /// <summary>The width the cells share: the row less its number and its remove control.</summary>
    float CellsWidth => Width - 58 - (_remove is null ? 0 : RemoveWidth);

    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>
    /// A heading with the rows' column captions over a scroll of <paramref name="size"/>; with <paramref name="add"/>
    /// the heading has "Добавить", with <paramref name="remove"/> (the row's index) every row a remove control.
    /// </summary>
    public static EditorRows Build(Ui ui, SceneObject parent, string name, string heading, string[] captions, (float W, float H) size, float rowHeight = 70,
        Action? add = null, Action<int>? remove = null)
    {
        var section = ui.Column(parent, name, spacing: 4, size: (size.W, size.H + 96), align: Alignment.Top);
        if (add is null)
        {
            AdminEditorLayout.Heading(ui, section, heading, size.W);
        }
        else
        {
            var top = ui.Row(section, "Head", spacing: 8, size: (size.W, 46));
            AdminEditorLayout.Heading(ui, top, heading, size.W - 208);
            AddButton(ui, top, add);
        }
        var head = ui.Row(section, "Captions", spacing: 8, size: (size.W, 40));
        ui.Label(head, "№", Theme.Small, size: (50, 40), name: "Caption", translate: false);
        var captionsWidth = size.W - 58 - (remove is null ? 0 : RemoveWidth);
        foreach (var caption in captions)
            ui.Label(head, caption, Theme.Small, size: (captionsWidth / captions.Length - 8, 40), name: "Caption", translate: false).ShrinkToFit = true;
        if (remove is not null)
            ui.Object(head, "RemoveColumn", (RemoveWidth - 8, 40), default);
        var scroll = ui.Scroll(section, default, size, size.H, "Scroll");
        var column = ui.Column(scroll.Content!.SceneObject, "Rows", spacing: 6, at: (0, 0), size: (size.W - 20, 0), align: Alignment.Top);
        column.Transform.Pivot = new Vector2(0.5f, 1);
        return new EditorRows(ui, scroll, column, rowHeight, remove);
    }

    /// <summary>The "Добавить" button of a growing list.</summary>
    public static Button AddButton(Ui ui, SceneObject parent, Action add) =>
        ui.Button(parent, "Добавить", default, add, ButtonKind.Secondary, (200, 46), name: "AddButton");

    /// <summary>A row's remove control.</summary>
    public static Button RemoveButton(Ui ui, SceneObject row, float size, Action remove) =>
        ui.IconButton(row, Theme.Close, default, size, remove, "RemoveButton", tooltip: "Убрать");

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
            if (_remove is { } remove)
            {
                var index = i;
                RemoveButton(_ui, row, Math.Min(RemoveWidth - 8, _rowHeight - 16), () => remove(index));
            }
        }
        _scroll.Content!.Size = new Vector2(_scroll.Content.Size.X, Math.Max(_scroll.ViewportSize.Y, count * _rowHeight));
        return made;
    }

    /// <summary>A number field of a row, sized to share the row with <paramref name="of"/> fields.</summary>
    public InputField Cell(SceneObject row, string name, int of, AdminEditorScene scene)
    {
        var field = _ui.Input(row, "", default, (CellsWidth / of - 8, _rowHeight - 12), InputContentType.IntegerNumber, name: name);
        field.OnValueChanged.AddListener(_ => scene.ShowChanges());
        return field;
    }

    /// <summary>A drop-down of a row, sized as a <see cref="Cell"/>.</summary>
    public Dropdown Choice(SceneObject row, string name, int of, string[] options, AdminEditorScene scene)
    {
        var choice = _ui.Dropdown(row, options, default, (CellsWidth / of - 8, _rowHeight - 12), name);
        choice.OnValueChanged.AddListener(_ => scene.ShowChanges());
        return choice;
    }

    /// <summary>A read-only text of a row.</summary>
    public Label Text(SceneObject row, string name, int of) =>
        _ui.Label(row, "", Theme.Body, size: (CellsWidth / of - 8, _rowHeight - 12), align: TextAlign.Center, name: name, translate: false);

    /// <summary>What every row's fields and drop-downs hold now, by name, row by row.</summary>
    public List<Dictionary<string, string>?> Typed() => [.. _rows.Select(TypedIn)];

    /// <summary>
    /// Puts typed texts back into the rows, row by row; a row given null (a new entry) has its fields emptied
    /// and its drop-downs at their first choice, so the administrator types the new entry's numbers.
    /// </summary>
    public void Restore(IReadOnlyList<Dictionary<string, string>?> typed)
    {
        for (int i = 0; i < _rows.Count && i < typed.Count; i++)
            RestoreIn(_rows[i], typed[i]);
    }

    /// <summary>A row holds something to lose: a field with a number other than 0, or a drop-down past its first choice.</summary>
    public bool Holds(int row) => row >= 0 && row < _rows.Count && Holds(TypedIn(_rows[row]));

    public static bool Holds(Dictionary<string, string> typed) => typed.Values.Any(t => t.Trim() is not ("" or "0"));

    public static Dictionary<string, string> TypedIn(SceneObject row)
    {
        var typed = new Dictionary<string, string>();
        foreach (var field in row.GetComponentsInChildren<InputField>(includeInactive: true))
            typed[field.SceneObject.Name] = field.Text;
        foreach (var choice in row.GetComponentsInChildren<Dropdown>(includeInactive: true))
            typed[choice.SceneObject.Name] = choice.Value == 0 ? "" : choice.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return typed;
    }

    public static void RestoreIn(SceneObject row, Dictionary<string, string>? typed)
    {
        foreach (var field in row.GetComponentsInChildren<InputField>(includeInactive: true))
        {
            if (typed is null)
                field.SetTextWithoutNotify("");
            else if (typed.TryGetValue(field.SceneObject.Name, out var text))
                field.SetTextWithoutNotify(text);
        }
        foreach (var choice in row.GetComponentsInChildren<Dropdown>(includeInactive: true))
        {
            if (typed is null)
                choice.SetValueWithoutNotify(0);
            else if (typed.TryGetValue(choice.SceneObject.Name, out var text))
                choice.SetValueWithoutNotify(text.Length == 0 ? 0 : int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
