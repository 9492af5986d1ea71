using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A choice among text options. The caption shows the chosen option; a click opens the option list
/// on top of everything (a click outside it, or Esc, closes it; arrows and Enter pick by keyboard).
/// The list's look comes from <see cref="Template"/> (a panel holding a scroll view whose content
/// takes the items) and <see cref="ItemTemplate"/> (a button with a label), both kept inactive.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, IKeyDownHandler, ISelectHandler
{
    readonly List<string> _options = [];
    int _value;
    SceneObject? _blocker;
    Transform? _templateHome;
    (Vector3 Position, Vector2 Pivot) _openedFrom;
    readonly List<SceneObject> _items = [];

    public UIEvent<int> OnValueChanged { get; } = new();

    public Label? Caption { get; set; }

    /// <summary>The list panel: inactive until shown. Its <see cref="ScrollView"/> (on it or below) holds the items.</summary>
    public SceneObject? Template { get; set; }

    /// <summary>One option row: a <see cref="Button"/> with a <see cref="Label"/> below it; an object named "Check" shows on the chosen row.</summary>
    public SceneObject? ItemTemplate { get; set; }

    /// <summary>Rows visible before the list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    public string? ClickSound { get; set; } = WidgetSounds.Click;

    public IReadOnlyList<string> Options => _options;

    public bool IsExpanded => _blocker is not null;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public string? SelectedText => _value >= 0 && _value < _options.Count ? _options[_value] : null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshCaption();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshCaption();
    }

    void Set(int value, bool notify)
    {
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshCaption();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    public void RefreshCaption()
    {
        if (Caption is not null)
            Caption.Text = SelectedText ?? "";
    }

    protected override void Start()
    {
        base.Start();
        Template?.SetActive(false);
        ItemTemplate?.SetActive(false);
        RefreshCaption();
    }

    public void OnSelect()
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable)
            return;
        WidgetSounds.Play(SceneObject.EngineLoop, ClickSound);
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    public void OnKeyDown(KeyEventData eventData)
    {
        if (!IsInteractable)
            return;
        switch (eventData.Key)
        {
            case Key.Up:
                Value = _value - 1;
                eventData.Use();
                break;
            case Key.Down:
                Value = _value + 1;
                eventData.Use();
                break;
            case Key.Enter or Key.KeypadEnter or Key.Space when !eventData.IsRepeat:
                if (IsExpanded)
                    Hide();
                else
                    Show();
                eventData.Use();
                break;
            case Key.Escape when IsExpanded:
                Hide();
                eventData.Use();
                break;
        }
    }

    /// <summary>Opens the list over everything on the canvas.</summary>
    public void Show()
    {
        if (IsExpanded || Template is null || ItemTemplate is null)
            return;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var root = canvas?.Transform ?? Transform.Root;

        // A clear full-screen catcher under the list: a click anywhere else closes it.
        _blocker = new SceneObject("DropdownBlocker", root);
        var bt = _blocker.Transform;
        bt.Size = root.Size * 4;
        var catcher = _blocker.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0.001f);
        _blocker.AddComponent<DropdownCloser>().Owner = this;

        _templateHome = Template.Transform.Parent;
        Template.Transform.SetParent(root, keepWorldPosition: true);
        Template.Transform.SetAsLastSibling();
        Template.SetActive(true);
        _openedFrom = (Template.Transform.LocalPosition, Template.Transform.Pivot);
        BuildItems();
        OpenUpwardIfNeeded(root);
        SceneObject.EngineLoop.Events.SetSelected(SceneObject);
    }

    void BuildItems()
    {
        var scroll = Template!.GetComponentInChildren<ScrollView>(includeInactive: true);
        var content = scroll?.Content ?? ItemTemplate!.Transform.Parent ?? Template.Transform;
        float rowHeight = ItemTemplate!.Transform.Size.Y;
        for (int i = 0; i < _options.Count; i++)
        {
            var item = EngineObject.Instantiate(ItemTemplate, content);
            item.Name = $"Item {i}: {_options[i]}";
            item.SetActive(true);
            var label = item.GetComponentInChildren<Label>();
            if (label is not null)
                label.Text = _options[i];
            var check = item.Transform.Find("Check");
            check?.SceneObject.SetActive(i == _value);
            int index = i;
            item.GetComponent<Button>()?.OnClick.AddListener(() => Choose(index));
            _items.Add(item);
        }
        // Rows stack down from the content's top edge.
        content.Size = content.Size with { Y = _options.Count * rowHeight };
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Transform;
            t.LocalPosition = new Vector3(0, content.LocalRect.Y + content.Size.Y - (i + 0.5f) * rowHeight, 0);
        }
        // Size the panel to the rows, up to the visible maximum.
        float padding = Template.Transform.Size.Y - (scroll?.Transform.Size.Y ?? 0);
        int visible = Math.Max(1, Math.Min(_options.Count, MaxVisibleItems));
        if (scroll is not null)
        {
            scroll.Transform.Size = scroll.Transform.Size with { Y = visible * rowHeight };
            Template.Transform.Size = Template.Transform.Size with { Y = visible * rowHeight + Math.Max(0, padding) };
            scroll.Offset = Vector2.Zero;
            if (_value < _items.Count)
                scroll.ScrollTo(_items[_value].Transform);
        }
    }

    /// <summary>A list that would run off the bottom of the screen opens above the box instead.</summary>
    void OpenUpwardIfNeeded(Transform root)
    {
        var t = Template!.Transform;
        var bottomLeft = root.InverseTransformPoint(t.TransformPoint(new Vector2(t.LocalRect.X, t.LocalRect.Y)));
        if (bottomLeft.Y >= root.LocalRect.Y + 8)
            return;
        var r = Transform.LocalRect;
        var top = root.InverseTransformPoint(Transform.TransformPoint(new Vector2(r.Center.X, r.Y + r.Height)));
        t.Pivot = t.Pivot with { Y = 0 };
        t.LocalPosition = new Vector3(top.X, top.Y + 8, t.LocalPosition.Z);
    }

    void Choose(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        foreach (var item in _items)
            EngineObject.Destroy(item);
        _items.Clear();
        if (Template is not null && IsExpanded)
        {
            Template.SetActive(false);
            Template.Transform.Pivot = _openedFrom.Pivot;
            Template.Transform.LocalPosition = _openedFrom.Position;
            if (_templateHome is not null)
                Template.Transform.SetParent(_templateHome, keepWorldPosition: true);
        }
        if (_blocker is not null)
            EngineObject.Destroy(_blocker);
        _blocker = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsExpanded)
            Hide();
    }
}
