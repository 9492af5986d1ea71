using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A long list inside a <see cref="ScrollView"/> that makes only the rows in sight: rows that scroll out are
/// handed to the items scrolling in, and <see cref="Bind"/> fills each row for its item. Items are all one
/// size; several may stand side by side (<see cref="Columns"/>) for a grid of cards. A vertical scroll view
/// gives a list running down, a horizontal one a list running right. Scrolling allocates nothing.
/// </summary>
public sealed class ListView : SceneComponent
{
    readonly List<SceneObject> _shown = [];
    readonly List<SceneObject> _free = [];
    ScrollView? _scroll;
    SceneObject? _template;
    Action<Vector2>? _onScroll;
    Action<SceneObject, int>? _bind;
    int _count;
    int _first;
    int _columns = 1;
    Vector2 _itemSize = new(0, 60);
    Vector2 _spacing;
    Padding _padding;
    Vector2 _placedFor;
    Func<int, float>? _itemHeight;
    // With heights of their own: where each item starts below the first one's top, and where the last one ends.
    float[] _starts = [];

    /// <summary>The scroll view whose content holds the rows; the one on this object unless set.</summary>
    public ScrollView? Scroll
    {
        get => _scroll;
        set
        {
            if (ReferenceEquals(_scroll, value))
                return;
            if (_scroll is not null && _onScroll is not null)
                _scroll.OnValueChanged.RemoveListener(_onScroll);
            _scroll = value;
            if (_scroll is not null)
                _scroll.OnValueChanged.AddListener(_onScroll ??= _ => Refresh(false));
            Rebuild();
        }
    }

    /// <summary>A row to copy for each row in sight (hidden itself); <see cref="RowFactory"/> wins when both are set.</summary>
    public SceneObject? RowTemplate
    {
        get => _template;
        set
        {
            _template = value;
            value?.SetActive(false);
        }
    }

    /// <summary>Makes a new row under the given content.</summary>
    public Func<Transform, SceneObject>? RowFactory { get; set; }

    /// <summary>
    /// One item's size; 0 across the scrolling direction shares the content's width (or height) among the columns.
    /// Each row is given this size.
    /// </summary>
    public Vector2 ItemSize
    {
        get => _itemSize;
        set
        {
            _itemSize = Vector2.Max(Vector2.Zero, value);
            Rebuild();
        }
    }

    /// <summary>Items side by side across the scrolling direction (columns of a list running down).</summary>
    public int Columns
    {
        get => _columns;
        set
        {
            _columns = Math.Max(1, value);
            Rebuild();
        }
    }

    /// <summary>
    /// Each item's own height (a list running down in one column); null gives every item <see cref="ItemSize"/>'s.
    /// The heights are read when the items are bound or <see cref="Relayout"/> is called.
    /// </summary>
    public Func<int, float>? ItemHeight
    {
        get => _itemHeight;
        set
        {
            _itemHeight = value;
            Rebuild();
        }
    }

    /// <summary>Reads the items' heights again and places the rows for them (the items' content changed).</summary>
    public void Relayout() => Rebuild();

    /// <summary>Room between items, across and down.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            Rebuild();
        }
    }

    /// <summary>Room between the content's edges and the items.</summary>
    public Padding Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            Rebuild();
        }
    }

    /// <summary>How many items the list has.</summary>
    public int Count
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            Rebuild();
        }
    }

    /// <summary>The first item with a row, and how many rows there are (only those in sight).</summary>
    public int FirstShown => _first;

    public int ShownCount => _shown.Count;

    /// <summary>Rows made so far, in sight or waiting to be used again.</summary>
    public int RowsMade => _shown.Count + _free.Count;

    bool Vertical => _scroll is not { Vertical: false, Horizontal: true };

    /// <summary>
    /// Shows <paramref name="count"/> items: <paramref name="bind"/> fills a row for an item, each time a row is
    /// given an item. The scroll position stays where it is, kept within the new end.
    /// </summary>
    public void Bind(int count, Action<SceneObject, int> bind)
    {
        _bind = bind;
        Count = count;
    }

    /// <summary>Fills every row in sight again (the items changed, their number did not).</summary>
    public void RefreshRows()
    {
        for (int i = 0; i < _shown.Count; i++)
            Fill(_shown[i], _first + i);
    }

    /// <summary>The row showing an item, or null when the item is out of sight.</summary>
    public SceneObject? RowOf(int index)
    {
        int slot = index - _first;
        return slot >= 0 && slot < _shown.Count ? _shown[slot] : null;
    }

    /// <summary>Scrolls so an item's line starts at the top (or left) of the view, as far as the content allows.</summary>
    public void JumpTo(int index)
    {
        if (_scroll is null)
            return;
        int line = Math.Clamp(index, 0, Math.Max(0, _count - 1)) / _columns;
        float at = line == 0 ? 0 : Lead + Start(line);
        _scroll.Offset = Vertical ? _scroll.Offset with { Y = at } : _scroll.Offset with { X = at };
        Refresh(false);
    }

    float Lead => Vertical ? _padding.Top : _padding.Left;

    float Pitch => Vertical ? _itemSize.Y + _spacing.Y : _itemSize.X + _spacing.X;

    int Lines => (_count + _columns - 1) / _columns;

    bool OwnHeights => _itemHeight is not null && Vertical && _columns == 1;

    /// <summary>Where a line starts, below the first line's top (spacing included).</summary>
    float Start(int line) => OwnHeights ? _starts[Math.Min(line, _count)] : line * Pitch;

    float HeightOf(int line) => OwnHeights ? _starts[line + 1] - _starts[line] - _spacing.Y : (Vertical ? _itemSize.Y : _itemSize.X);

    /// <summary>The first line that ends below <paramref name="y"/> (from the first line's top).</summary>
    int LineAt(float y)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_starts[mid + 1] - _spacing.Y <= y)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    void MeasureHeights()
    {
        if (!OwnHeights)
            return;
        if (_starts.Length < _count + 1)
            _starts = new float[Math.Max(_count + 1, _starts.Length * 2)];
        float y = 0;
        _starts[0] = 0;
        for (int i = 0; i < _count; i++)
        {
            float h = 0;
            try
            {
                h = Math.Max(0, _itemHeight!(i));
            }
            catch (Exception e)
            {
                SceneObject.EngineLoop.Log.LogError($"The height of item {i} of the list '{SceneObject.Name}' failed: {e}");
            }
            y += h + _spacing.Y;
            _starts[i + 1] = y;
        }
    }

    protected override void Awake()
    {
        if (_scroll is null && GetComponent<ScrollView>() is { } own)
            Scroll = own;
        else
            Rebuild();
    }

    protected override void OnDestroy()
    {
        if (_scroll is not null && _onScroll is not null)
            _scroll.OnValueChanged.RemoveListener(_onScroll);
    }

    protected override void LateUpdate()
    {
        // The view or the content may have been resized (a window that follows the screen): place the rows anew.
        if (_scroll is { Content: not null } scroll && scroll.ViewportSize != _placedFor)
            Rebuild();
    }

    /// <summary>Sizes the content for the items and places and fills every row again.</summary>
    void Rebuild()
    {
        if (_scroll?.Content is not { } content)
            return;
        int lines = Lines;
        MeasureHeights();
        float length = lines == 0 ? 0 : Start(lines) - (Vertical ? _spacing.Y : _spacing.X);
        length += Vertical ? _padding.Vertical : _padding.Horizontal;
        // Across the list the content is as wide (or tall) as the view.
        var view = _scroll.ViewportSize;
        content.Size = Vertical ? new Vector2(view.X, length) : new Vector2(length, view.Y);
        _placedFor = view;
        // Pull the offset into the new range before working out what is in sight.
        _scroll.Offset = _scroll.Offset;
        Refresh(true);
    }

    /// <summary>Gives rows to the items in sight and takes them from the items out of sight.</summary>
    void Refresh(bool all)
    {
        if (_scroll?.Content is null)
            return;
        float offset = Vertical ? _scroll.Offset.Y : _scroll.Offset.X;
        float view = Vertical ? _scroll.ViewportSize.Y : _scroll.ViewportSize.X;
        int lines = Lines;
        float pitch = Math.Max(Pitch, 1e-3f);
        float item = Vertical ? _itemSize.Y : _itemSize.X;
        // A line is in sight when it ends below the view's top and starts above its bottom.
        int firstLine, endLine;
        if (OwnHeights)
        {
            firstLine = LineAt(offset - Lead);
            float bottom = offset + view - Lead;
            int last = LineAt(bottom);
            endLine = Math.Clamp(last < lines && _starts[last] < bottom ? last + 1 : last, firstLine, lines);
        }
        else
        {
            firstLine = Math.Clamp((int)MathF.Floor((offset - Lead - item) / pitch) + 1, 0, lines);
            endLine = Math.Clamp((int)MathF.Ceiling((offset + view - Lead) / pitch), firstLine, lines);
        }
        int first = firstLine * _columns;
        int end = Math.Min(_count, endLine * _columns);
        if (end <= first)
            first = end = 0;

        int shownEnd = _first + _shown.Count;
        if (all || end <= _first || first >= shownEnd)
        {
            for (int i = _shown.Count - 1; i >= 0; i--)
                _free.Add(_shown[i]);
            _shown.Clear();
            _first = first;
            for (int i = first; i < end; i++)
                _shown.Add(Take(i));
        }
        else
        {
            // The ranges overlap: keep the rows still in sight and move only those at the ends.
            while (_first < first)
            {
                _free.Add(_shown[0]);
                _shown.RemoveAt(0);
                _first++;
            }
            while (shownEnd > end)
            {
                _free.Add(_shown[^1]);
                _shown.RemoveAt(_shown.Count - 1);
                shownEnd--;
            }
            while (_first > first)
            {
                _first--;
                _shown.Insert(0, Take(_first));
            }
            while (shownEnd < end)
                _shown.Add(Take(shownEnd++));
        }
        for (int i = 0; i < _free.Count; i++)
        {
            if (_free[i].ActiveSelf)
                _free[i].SetActive(false);
        }
    }

    SceneObject Take(int index)
    {
        SceneObject row;
        if (_free.Count > 0)
        {
            row = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            row = Make();
        }
        if (!row.ActiveSelf)
            row.SetActive(true);
        Place(row, index);
        Fill(row, index);
        return row;
    }

    SceneObject Make()
    {
        var content = _scroll!.Content!;
        if (RowFactory is { } factory)
            return factory(content);
        if (RowTemplate is { } template)
            return Instantiate(template, content);
        throw new InvalidOperationException($"The list '{SceneObject.Name}' has neither a row template nor a row factory.");
    }

    void Fill(SceneObject row, int index)
    {
        if (_bind is null)
            return;
        try
        {
            _bind(row, index);
        }
        catch (Exception e)
        {
            SceneObject.EngineLoop.Log.LogError($"Filling row {index} of the list '{SceneObject.Name}' failed: {e}");
        }
    }

    void Place(SceneObject row, int index)
    {
        var content = _scroll!.Content!;
        var rect = content.LocalRect;
        int line = index / _columns, lane = index % _columns;
        var t = row.Transform;
        Vector2 min, cell;
        if (Vertical)
        {
            float across = rect.Width - _padding.Horizontal;
            float width = _itemSize.X > 0 ? _itemSize.X : Math.Max(0, (across - (_columns - 1) * _spacing.X) / _columns);
            cell = new Vector2(width, HeightOf(line));
            // Cells narrower than the content stand together in its middle.
            float block = _columns * width + (_columns - 1) * _spacing.X;
            float left = rect.X + _padding.Left + (across - block) / 2 + lane * (width + _spacing.X);
            float top = rect.Y + rect.Height - _padding.Top - Start(line);
            min = new Vector2(left, top - cell.Y);
        }
        else
        {
            float across = rect.Height - _padding.Vertical;
            float height = _itemSize.Y > 0 ? _itemSize.Y : Math.Max(0, (across - (_columns - 1) * _spacing.Y) / _columns);
            cell = new Vector2(_itemSize.X, height);
            float block = _columns * height + (_columns - 1) * _spacing.Y;
            float top = rect.Y + rect.Height - _padding.Top - (across - block) / 2 - lane * (height + _spacing.Y);
            float left = rect.X + _padding.Left + line * Pitch;
            min = new Vector2(left, top - cell.Y);
        }
        if (t.Size != cell)
            t.Size = cell;
        var at = min + cell * t.Pivot;
        t.LocalPosition = new Vector3(at, t.LocalPosition.Z);
    }
}
