using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The fluent builder that layout files use to make screens in the theme's look: panels, windows,
/// labels, buttons, fields, toggles, sliders, dropdowns, scroll views, loading dots, and the containers
/// that place children (rows, columns, grids, long lists). Positions are reference pixels from the
/// parent's centre (y up); sizes are reference pixels. With an <see cref="Anchor"/> the position is
/// measured from that edge, corner or centre of the parent instead, and the object stays there when the
/// parent is resized (a stretched anchor makes it follow the parent's size, keeping its margins).
/// </summary>
public sealed class Ui
{
    public Ui(SceneObject root, bool translate = true)
    {
        Root = root;
        TranslateByDefault = translate;
    }

    /// <summary>The canvas everything is built under.</summary>
    public SceneObject Root { get; }

    /// <summary>
    /// Labels made by this builder show their text in the player's language (through a <see cref="TranslatorScript"/>)
    /// unless a label asks otherwise; screens whose texts are never translated (the gallery) turn this off.
    /// </summary>
    public bool TranslateByDefault { get; }

    /// <summary>A new canvas (screen-space root) with its builder.</summary>
    public static Ui Canvas(string name = "Canvas", bool translate = true)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>();
        EngineLoop.Require().Events.Focus.RingSprite ??= Theme.FocusRing;
        return new Ui(root, translate);
    }

    /// <summary>The label's translator: the one the builder gave it, or a new one.</summary>
    public static TranslatorScript Translator(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.SceneObject.GetComponent<TranslatorScript>() ?? label.SceneObject.AddComponent<TranslatorScript>();
    }

    /// <summary>A text with no letter in it (a number, dots, an empty label filled later) has nothing to translate.</summary>
    static bool HasWords(string text)
    {
        foreach (var c in text)
        {
            if (char.IsLetter(c))
                return true;
        }
        return false;
    }

    static Vector3 V(in (float X, float Y) p) => new(p.X, p.Y, 0);

    static Vector2 S(in (float W, float H) s) => new(s.W, s.H);

    /// <summary>An empty object with a rectangle.</summary>
    public SceneObject Object(SceneObject? parent, string name, (float W, float H) size, (float X, float Y) at = default, Anchor? anchor = null)
    {
        var obj = new SceneObject(name, (parent ?? Root).Transform);
        obj.Transform.Size = S(size);
        obj.Transform.LocalPosition = V(at);
        if (anchor is { } a)
            obj.Transform.AnchorTo(a, new Vector2(at.X, at.Y));
        return obj;
    }

    /// <summary>
    /// A row that places its children left to right, <paramref name="spacing"/> apart. A size of 0 on an axis
    /// (the default) is taken from the children.
    /// </summary>
    public SceneObject Row(SceneObject parent, string name, float spacing = 0, (float X, float Y) at = default, (float W, float H) size = default,
        Alignment align = Alignment.Center, Padding padding = default, Anchor? anchor = null)
        => Line<RowLayout>(parent, name, spacing, at, size, align, padding, anchor);

    /// <summary>A column that places its children top to bottom, <paramref name="spacing"/> apart; sizes as for <see cref="Row"/>.</summary>
    public SceneObject Column(SceneObject parent, string name, float spacing = 0, (float X, float Y) at = default, (float W, float H) size = default,
        Alignment align = Alignment.Center, Padding padding = default, Anchor? anchor = null)
        => Line<ColumnLayout>(parent, name, spacing, at, size, align, padding, anchor);

    SceneObject Line<T>(SceneObject parent, string name, float spacing, (float X, float Y) at, (float W, float H) size,
        Alignment align, Padding padding, Anchor? anchor) where T : LineLayout, new()
    {
        var obj = Object(parent, name, size, at, anchor);
        var line = obj.AddComponent<T>();
        line.Spacing = spacing;
        line.ChildAlignment = align;
        line.Padding = padding;
        line.FitWidth = size.W <= 0;
        line.FitHeight = size.H <= 0;
        return obj;
    }

    /// <summary>
    /// A grid of cells of one size, <paramref name="columns"/> to a row (0: as many as fit), that gives each child its
    /// cell. A cell size of 0 on an axis shares the grid's size; a grid size of 0 on an axis is taken from the cells.
    /// </summary>
    public SceneObject Grid(SceneObject parent, string name, int columns, (float W, float H) cell, (float X, float Y) spacing = default,
        (float X, float Y) at = default, (float W, float H) size = default, Alignment align = Alignment.Center, Padding padding = default, Anchor? anchor = null)
    {
        var obj = Object(parent, name, size, at, anchor);
        var grid = obj.AddComponent<GridLayout>();
        grid.Columns = columns;
        grid.CellSize = S(cell);
        grid.Spacing = new Vector2(spacing.X, spacing.Y);
        grid.ChildAlignment = align;
        grid.Padding = padding;
        grid.FitWidth = size.W <= 0;
        grid.FitHeight = size.H <= 0;
        return obj;
    }

    /// <summary>
    /// A long list in a scroll view that makes only the rows in sight, each <paramref name="item"/> in size (0 across
    /// the list: its full width), <paramref name="columns"/> side by side; give it rows with
    /// <see cref="ListView.RowFactory"/> or <see cref="ListView.RowTemplate"/> and items with <see cref="ListView.Bind"/>.
    /// </summary>
    public ListView List(SceneObject parent, (float X, float Y) at, (float W, float H) size, (float W, float H) item, int columns = 1,
        (float X, float Y) spacing = default, bool horizontal = false, string name = "List", Anchor? anchor = null)
    {
        var scroll = Scroll(parent, at, size, size.H, name, anchor);
        if (horizontal)
        {
            scroll.Vertical = false;
            scroll.Horizontal = true;
        }
        var list = scroll.SceneObject.AddComponent<ListView>();
        list.Columns = columns;
        list.Spacing = new Vector2(spacing.X, spacing.Y);
        list.ItemSize = S(item);
        list.Scroll = scroll;
        return list;
    }

    public Image Image(SceneObject parent, Sprite? sprite, (float W, float H) size, (float X, float Y) at = default,
        Color? color = null, string name = "Image", bool raycast = false, Anchor? anchor = null)
    {
        var obj = Object(parent, name, size, at, anchor);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = raycast;
        if (sprite is { Border: var b } && b != Vector4.Zero)
            image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A picture that keeps its proportions inside the given box.</summary>
    public Image Icon(SceneObject parent, Sprite sprite, float size, (float X, float Y) at = default, string name = "Icon")
    {
        var image = Image(parent, sprite, (size, size * sprite.Height / Math.Max(1, sprite.Width)), at, name: name);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A full-screen background picture that follows the canvas size.</summary>
    public Image Backdrop(SceneObject parent, Sprite? sprite = null, Color? color = null)
    {
        var image = Image(parent, sprite ?? Theme.Background, (1920, 1080), color: color, name: "Backdrop", raycast: true);
        image.Transform.Stretch();
        return image;
    }

    /// <summary>A rounded panel with a soft shadow below it.</summary>
    public SceneObject Panel(SceneObject parent, string name, (float W, float H) size, (float X, float Y) at = default, bool shadow = true, Anchor? anchor = null)
    {
        var obj = Object(parent, name, size, at, anchor);
        if (shadow)
        {
            var s = Image(obj, Theme.Shadow, (size.W + 2 * Theme.ShadowSpread, size.H + 2 * Theme.ShadowSpread),
                (Theme.ShadowOffset.X, Theme.ShadowOffset.Y), new Color(1, 1, 1, 0.85f), "Shadow");
            s.Type = ImageType.Sliced;
        }
        var face = Image(obj, Theme.Panel, size, name: "Face", raycast: true);
        face.Type = ImageType.Sliced;
        return obj;
    }

    /// <summary>A darker inset area inside a panel (lists, chat, stats).</summary>
    public Image Inset(SceneObject parent, (float W, float H) size, (float X, float Y) at = default, string name = "Inset") =>
        Image(parent, Theme.PanelInner, size, at, name: name);

    /// <summary>
    /// A window over the screen: a panel with a title and a close button, in the canvas's window stack
    /// (which dims the screen under the top window, closes it on Esc and presses its default button on Enter).
    /// Returns the window's root (full screen, centred like the panel); it starts hidden unless <paramref name="open"/>.
    /// </summary>
    public SceneObject Window(string name, (float W, float H) size, string? title = null, bool closeButton = true, bool open = false)
    {
        var root = Object(Root, name, (1920, 1080));
        root.Transform.Stretch();
        WindowStack.Of(Root).DimColor = Theme.Dim;
        var modal = root.AddComponent<UiModalWindow>();
        modal.Fade = root.AddComponent<CanvasGroup>();
        modal.Panel = root.Transform;
        modal.PanelSize = S(size);
        var stacked = root.AddComponent<StackedWindow>();
        stacked.CloseAction = modal.Close;
        modal.Stacked = stacked;
        Panel(root, "Panel", size);
        if (title is not null)
        {
            var t = Label(root, title, Theme.Title, (0, size.H / 2 - 70), (size.W - 200, 80), name: "Title");
            t.Alignment = TextAlign.Center;
        }
        if (closeButton)
            IconButton(root, Theme.Close, (size.W / 2 - 22, size.H / 2 - 22), 76, stacked.RequestClose, "CloseButton", tooltip: "Закрыть");
        root.SetActive(open);
        return root;
    }

    /// <summary>
    /// A label. Its text is a base text shown in the player's language unless <paramref name="translate"/> is false
    /// (administration texts, names, numbers) or the builder does not translate; texts without letters are shown as they are.
    /// </summary>
    public Label Label(SceneObject parent, string text, TextLook look, (float X, float Y) at = default,
        (float W, float H)? size = null, TextAlign align = TextAlign.Center, string name = "Label", Anchor? anchor = null, bool? translate = null)
    {
        var box = size ?? (Math.Max(200, text.Length * look.Size * 0.62f), look.Size * 1.5f);
        var obj = Object(parent, name, box, at, anchor);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = look.Size;
        label.Bold = look.Bold;
        label.Color = look.Color;
        label.Alignment = align;
        if ((translate ?? TranslateByDefault) && HasWords(text))
            obj.AddComponent<TranslatorScript>();
        return label;
    }

    /// <summary>A push button of the theme: face, caption, optional icon left of the caption.</summary>
    public Button Button(SceneObject parent, string text, (float X, float Y) at, Action? onClick = null,
        ButtonKind kind = ButtonKind.Primary, (float W, float H)? size = null, Sprite? icon = null, string? name = null, Anchor? anchor = null)
    {
        var box = size ?? (Math.Max(260, text.Length * 24 + 120 + (icon is null ? 0 : 60)), Theme.ButtonHeight);
        var obj = Object(parent, name ?? text, box, at, anchor);
        var face = obj.AddComponent<Image>();
        face.Sprite = Theme.ButtonFace(kind);
        face.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Look = Theme.ButtonLook();

        var content = Object(obj, "Content", box);
        button.Content = content.Transform;
        var caption = Label(content, text, Theme.ButtonText.With(Theme.ButtonCaption(kind)), (0, 3), (box.W - 24, box.H), name: "Caption");
        caption.Wrap = false;
        caption.ShrinkToFit = true;
        if (icon is not null)
        {
            // Icon and caption sit together in the middle, measured with the fonts in use.
            float iconSize = box.H * 0.58f, gap = 14;
            float textWidth = Math.Min(caption.PreferredSize.X, box.W - iconSize - gap - 40);
            float group = iconSize + gap + textWidth;
            Icon(content, icon, iconSize, (-group / 2 + iconSize / 2, 2));
            caption.Transform.LocalPosition = new Vector3(-group / 2 + iconSize + gap + textWidth / 2, 3, 0);
            caption.Transform.Size = new Vector2(textWidth + 4, box.H);
        }
        button.Caption = caption;
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round picture button (close, plus, settings), with its words in a tooltip shown on hover.</summary>
    public Button IconButton(SceneObject parent, Sprite icon, (float X, float Y) at, float size, Action? onClick = null, string name = "IconButton", Anchor? anchor = null,
        string tooltip = "")
    {
        var obj = Object(parent, name, (size, size), at, anchor);
        var image = obj.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Look = Theme.SubtleLook();
        button.HoverScale = 1.08f;
        button.PressScale = 0.94f;
        // Every picture button carries one, so a button left without its words is found on any screen.
        obj.AddComponent<Tooltip>().text = tooltip;
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A one-line text field with a placeholder, caret, selection and focus glow.</summary>
    public InputField Input(SceneObject parent, string placeholder, (float X, float Y) at, (float W, float H)? size = null,
        InputContentType type = InputContentType.Standard, int limit = 0, string name = "Input", bool readOnly = false)
    {
        var box = size ?? (560, Theme.FieldHeight);
        var obj = Object(parent, name, box, at);
        var frame = obj.AddComponent<Image>();
        frame.Sprite = Theme.Field;
        frame.Type = ImageType.Sliced;
        var field = obj.AddComponent<InputField>();
        field.TargetGraphic = frame;
        field.Look = new ControlLook { Highlighted = new Color(1.1f, 1.1f, 1.15f), Pressed = Color.White, Disabled = new Color(0.7f, 0.7f, 0.7f, 0.7f) };
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.ReadOnly = readOnly;

        var glow = Image(obj, Theme.FieldFocus, box, name: "Focus");
        glow.Type = ImageType.Sliced;
        glow.Color = Color.White.WithAlpha(0);
        field.FocusFrame = glow;

        const float inset = 26;
        var area = Object(obj, "TextArea", (box.W - 2 * inset, box.H - 12));
        area.AddComponent<RectMask>();
        var textSize = Math.Min(Theme.BodySize, box.H * 0.42f);
        var ph = Label(area, placeholder, Theme.Body.Sized(textSize).With(Theme.TextMuted.WithAlpha(0.75f)), (0, 0), (box.W - 2 * inset, box.H - 12), TextAlign.Left, "Placeholder");
        var text = Label(area, "", Theme.Body.Sized(textSize), (-(box.W - 2 * inset) / 2, 0), (box.W - 2 * inset, box.H - 12), TextAlign.Left, "Text");
        text.Transform.Pivot = new Vector2(0, 0.5f);
        text.RichText = false;
        text.Wrap = false;
        field.TextLabel = text;
        field.Placeholder = ph;

        var caret = Image(text.SceneObject, Theme.White, (3, textSize), name: "Caret", color: Theme.GoldLight);
        caret.SceneObject.SetActive(false);
        field.Caret = caret;
        var selection = Image(text.SceneObject, Theme.White, (10, textSize), name: "Selection", color: Theme.Sky.WithAlpha(0.45f));
        field.Selection = selection;
        return field;
    }

    /// <summary>A check box with its label to the right.</summary>
    public Toggle Toggle(SceneObject parent, string text, (float X, float Y) at, bool isOn = false, float width = 420, string? name = null)
    {
        const float box = 52;
        var obj = Object(parent, name ?? text, (width, 64), at);
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = obj.AddComponent<Toggle>();
        var frame = Image(obj, Theme.ToggleBox, (box, box), (-width / 2 + box / 2, 0), name: "Box");
        toggle.TargetGraphic = frame;
        toggle.Look = Theme.SubtleLook();
        var check = Image(frame.SceneObject, Theme.Check, (box, box), name: "Check");
        toggle.Graphic = check;
        Label(obj, text, Theme.Body, (box / 2 + 14, 2), (width - box - 20, 60), TextAlign.Left, "Label");
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>An on/off switch: a pill track that turns gold and a sliding knob.</summary>
    public Toggle Switch(SceneObject parent, (float X, float Y) at, bool isOn = false, string name = "Switch")
    {
        var obj = Object(parent, name, (104, 56), at);
        var track = obj.AddComponent<Image>();
        track.Sprite = Theme.SwitchTrack;
        track.Type = ImageType.Sliced;
        var toggle = obj.AddComponent<Toggle>();
        toggle.Track = track;
        toggle.TrackOff = Theme.Hex(0x34456B);
        toggle.TrackOn = Theme.Gold;
        var knob = Image(obj, Theme.Knob, (54, 54), (-24, 0), name: "Knob");
        toggle.Knob = knob.Transform;
        toggle.KnobOff = -24;
        toggle.KnobOn = 24;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public Slider Slider(SceneObject parent, (float X, float Y) at, float width = 460, float value = 0.5f, string name = "Slider")
    {
        var obj = Object(parent, name, (width, 56), at);
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = obj.AddComponent<Slider>();
        Image(obj, Theme.Track, (width, 26), name: "Track");
        var fill = Image(obj, Theme.TrackFill, (width, 26), name: "Fill");
        slider.Fill = fill;
        var handle = Image(obj, Theme.Knob, (58, 58), name: "Handle");
        slider.Handle = handle.Transform;
        slider.TargetGraphic = handle;
        slider.Look = Theme.SubtleLook();
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dropdown: a field-like box with the caption and an arrow; the list opens below it.</summary>
    public Dropdown Dropdown(SceneObject parent, IEnumerable<string> options, (float X, float Y) at, (float W, float H)? size = null, string name = "Dropdown")
    {
        var box = size ?? (460, Theme.FieldHeight);
        var obj = Object(parent, name, box, at);
        var face = obj.AddComponent<Image>();
        face.Sprite = Theme.ButtonFace(ButtonKind.Secondary);
        face.Type = ImageType.Sliced;
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        dropdown.Look = Theme.ButtonLook();
        dropdown.Look.DisabledSprite = Theme.ButtonDisabled;
        var caption = Label(obj, "", Theme.Body, (-24, 2), (box.W - 100, box.H), TextAlign.Left, "Caption");
        caption.Wrap = false;
        caption.ShrinkToFit = true;
        dropdown.Caption = caption;
        Icon(obj, Theme.ArrowDown, 34, (box.W / 2 - 40, 0), "Arrow");

        // The list: a panel under the box holding a scroll view of rows.
        const float rowHeight = 68, pad = 10;
        var list = Panel(obj, "List", (box.W, rowHeight * 4 + 2 * pad), (0, -box.H / 2 - 8), shadow: true);
        list.Transform.Pivot = new Vector2(0.5f, 1);
        foreach (var child in list.Transform.Children.ToArray())
        {
            child.Pivot = new Vector2(0.5f, 1);
            child.SetAnchors(new Vector2(0, 0), new Vector2(1, 1));
        }
        var scroll = Scroll(list, (0, -pad), (box.W - 2 * pad, rowHeight * 4), rowHeight * 4, "Rows");
        scroll.Transform.Pivot = new Vector2(0.5f, 1);
        var item = Object(scroll.Content!.SceneObject, "Item", (box.W - 2 * pad - 8, rowHeight));
        var itemFace = item.AddComponent<Image>();
        itemFace.Sprite = Theme.RowHighlight;
        itemFace.Type = ImageType.Sliced;
        itemFace.Color = Color.White.WithAlpha(0);
        var itemButton = item.AddComponent<Button>();
        itemButton.TargetGraphic = itemFace;
        itemButton.HoverScale = itemButton.PressScale = 1;
        itemButton.Look = new ControlLook
        {
            Normal = Color.White.WithAlpha(0),
            Highlighted = new Color(1, 1, 1, 0.12f),
            Pressed = new Color(1, 1, 1, 0.2f),
        };
        Label(item, "", Theme.Body, (10, 2), (box.W - 120, rowHeight), TextAlign.Left, "Label");
        var check = Icon(item, Theme.Check, 34, (box.W / 2 - 52, 0), "Check");
        check.Color = Color.White;
        dropdown.Template = list;
        dropdown.ItemTemplate = item;
        list.SetActive(false);
        item.SetActive(false);
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A clipped, scrollable area (wheel and drag) with a thin thumb; add rows under <c>.Content</c>.</summary>
    public ScrollView Scroll(SceneObject parent, (float X, float Y) at, (float W, float H) size, float contentHeight, string name = "Scroll", Anchor? anchor = null)
    {
        var obj = Object(parent, name, size, at, anchor);
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        obj.AddComponent<RectMask>();
        var scroll = obj.AddComponent<ScrollView>();
        var content = Object(obj, "Content", (size.W, contentHeight));
        content.Transform.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.Transform;
        var thumb = Image(obj, Theme.ScrollThumb, (12, 60), name: "Thumb");
        thumb.Color = Color.White.WithAlpha(0.7f);
        scroll.VerticalThumb = thumb.Transform;
        return scroll;
    }

    /// <summary>A bar filled to a share (0..1), for progress and experience; set its value through the returned slider.</summary>
    public Slider ProgressBar(SceneObject parent, (float X, float Y) at, float width, float value, string name = "Progress")
    {
        var obj = Object(parent, name, (width, 30), at);
        var bar = obj.AddComponent<Slider>();
        bar.Interactable = false;
        Image(obj, Theme.Track, (width, 30), name: "Track");
        bar.Fill = Image(obj, Theme.TrackFill, (width, 30), name: "Fill");
        bar.SetValueWithoutNotify(value);
        return bar;
    }

    /// <summary>Three loading dots driven by a component of the caller's choice (it finds them as children).</summary>
    public T Dots<T>(SceneObject parent, (float X, float Y) at, string name = "Dots") where T : SceneComponent, new()
    {
        var obj = Object(parent, name, (120, 36), at);
        var dots = new Image[3];
        for (int i = 0; i < 3; i++)
            dots[i] = Image(obj, Theme.Dot, (26, 26), ((i - 1) * 40, 0), Theme.GoldLight, $"Dot{i}");
        var component = obj.AddComponent<T>();
        if (component is UiLoadingDots animated)
            animated.Dots = dots;
        return component;
    }

    /// <summary>Three animated loading dots.</summary>
    public UiLoadingDots Dots(SceneObject parent, (float X, float Y) at, string name = "Dots") => Dots<UiLoadingDots>(parent, at, name);
}
