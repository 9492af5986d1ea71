/*
 * Holds an editable string with a caret and an anchor, both UTF-16 indices into it, and the
 * selection is whatever lies between the two. Pointer and key handlers move these indices; typing,
 * pasting and deleting go through ReplaceSelection, while assignment from code goes through
 * SetText, and both filter and limit the text before storing it. LateUpdate then pushes the text
 * to the label, reads the label's layout and places the caret and selection images from it. Layout
 * positions are display indices, which differ from text indices only in password fields, so
 * convert with ToDisplayIndex and FromDisplayIndex at that border.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brigade.Engine;

/// <summary>
/// An editable text: caret and selection (pointer, drag, double-click, Shift and Ctrl with the arrow
/// keys, Home/End, Ctrl+A), clipboard (Ctrl+C, Ctrl+X, Ctrl+V), a character limit counted in
/// characters as the player sees them, password masking, read-only, a placeholder, Enter to submit
/// and Tab to move to the next field. The text is never read as markup.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IKeyDownHandler,
    ITextInputHandler, ISelectHandler, IDeselectHandler
{
    const char Mask = '•';
    const float BlinkPeriod = 1.0f;

    string _text = "";
    /// <summary>
    /// The moving end of the selection; _anchor is the fixed end and may lie on either side. Equal
    /// values mean nothing is selected. Both must stay within 0 and _text.Length, because
    /// SelectedText and ReplaceSelection slice with them unchecked.
    /// </summary>
    int _caret;
    int _anchor;
    float _blink;
    /// <summary>
    /// How far the single-line label is slid left to keep the caret in view; LateUpdate recomputes
    /// it from the layout.
    /// </summary>
    float _scrollX;
    /// <summary>
    /// Starts far in the past, so a first click at time 0 is 10 seconds away from it and cannot
    /// count as a double click.
    /// </summary>
    float _lastClickTime = -10;
    int _lastClickIndex = -1;
    bool _focused;
    /// <summary>
    /// Tells OnSelect that a press brought the focus, so it keeps the caret the press placed
    /// instead of selecting everything.
    /// </summary>
    bool _focusByPointer;
    readonly List<Image> _selectionPool = [];

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Typed or pasted text the content type does not allow (letters in a number field), as it came.</summary>
    public UIEvent<string> OnRefused { get; } = new();

    /// <summary>Enter in a single-line field.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The field lost the focus.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shows the text; laid out without markup.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    public Image? Caret { get; set; }

    /// <summary>Template of the selection highlight (its colour and sprite are copied per selected line).</summary>
    public Image? Selection { get; set; }

    /// <summary>Shown while the field has the focus (a glowing frame).</summary>
    public Graphic? FocusFrame { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Blocks edits by keyboard, paste and typing and hides the caret; selecting and copying still
    /// work, and code can still assign Text.
    /// </summary>
    public bool ReadOnly { get; set; }

    public bool MultiLine { get; set; }

    /// <summary>
    /// Applies to text entered or assigned from now on: changing it does not filter the text
    /// already held, though masking follows at the next Refresh.
    /// </summary>
    public InputContentType ContentType { get; set; }

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Moves both ends together, which drops any selection, and steps back if the index
            // falls between the halves of a surrogate pair.
            _caret = _anchor = SnapIndex(Math.Clamp(value, 0, _text.Length));
            ResetBlink();
        }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value = Filter(value ?? "");
        value = Limit(value, CharacterLimit);
        // Compared after filtering and limiting, so a value that reduces to the current text
        // raises no event.
        if (value == _text)
            return;
        _text = value;
        // A shorter text would leave the old indices past its end. With the caret at 8, a new text
        // of 5 characters puts it at 5.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        // Raised last, so a listener that reads the field sees the new text, caret and label
        // together.
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        ResetBlink();
    }

    /// <summary>Gives the field the keyboard focus with all its text selected.</summary>
    public void Focus()
    {
        SceneObject.EngineLoop.Events.SetSelected(SceneObject);
    }

    // ---- focus ----

    public void OnSelect()
    {
        _focused = true;
        if (!_focusByPointer)
            SelectAll();
        _focusByPointer = false;
        ResetBlink();
    }

    public void OnDeselect()
    {
        // LateUpdate may already have ended the edit, so this guard keeps OnEndEdit to one call
        // per loss of focus.
        if (!_focused)
            return;
        _focused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable)
            return;
        _focusByPointer = !_focused;
        int index = IndexAtPointer(eventData);
        float now = (float)SceneObject.EngineLoop.Clock.UnscaledNow;
        bool shift = SceneObject.EngineLoop.Input.Shift;
        // A double click needs two presses within 0.4 seconds on the same text index. Selecting
        // the word resets the time, so a third quick press counts as a single click again.
        if (now - _lastClickTime < 0.4f && index == _lastClickIndex)
        {
            SelectWordAt(index);
            _lastClickTime = -10;
        }
        else
        {
            _caret = index;
            // With Shift held the anchor stays put, so the press extends the selection to the
            // pointer.
            if (!shift)
                _anchor = index;
            _lastClickTime = now;
            _lastClickIndex = index;
        }
        ResetBlink();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable || !_focused)
            return;
        // Only the caret follows the drag; the anchor remains where the press left it, and that
        // makes the selection.
        _caret = IndexAtPointer(eventData);
        ResetBlink();
    }

    int IndexAtPointer(PointerEventData eventData)
    {
        if (TextLabel is null)
            return _text.Length;
        var local = TextLabel.Transform.InverseTransformPoint(eventData.WorldPosition);
        var r = TextLabel.Transform.LocalRect;
        // Local Y grows upwards but the layout measures down from the top edge. With a rect from
        // -10 to 10 and a pointer at Y 4, the layout gets 10 - 4 = 6.
        int display = TextLabel.Layout.IndexAt(local.X - r.X, r.Y + r.Height - local.Y);
        return FromDisplayIndex(display);
    }

    void SelectWordAt(int index)
    {
        // Selecting one word would show where the breaks in a masked text are.
        if (ContentType == InputContentType.Password)
        {
            SelectAll();
            return;
        }
        // Grows both ways over word characters. In "ab cd", index 4 gives 3 to 5, which is "cd";
        // an index with no word character on either side gives an empty selection.
        int start = index, end = index;
        while (start > 0 && IsWordChar(_text[start - 1]))
            start--;
        while (end < _text.Length && IsWordChar(_text[end]))
            end++;
        _anchor = start;
        _caret = end;
    }

    /// <summary>
    /// Surrogate halves count as word characters, so a walk over words cannot stop in the middle of
    /// a pair.
    /// </summary>
    static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c);

    // ---- keyboard ----

    public void OnKeyDown(KeyEventData e)
    {
        if (!_focused || !IsInteractable)
            return;
        bool ctrl = e.Control, shift = e.Shift;
        switch (e.Key)
        {
            case Key.Left:
                Move(ctrl ? WordLeft(_caret) : PrevIndex(_caret), shift, collapseTo: SelectionStart);
                break;
            case Key.Right:
                Move(ctrl ? WordRight(_caret) : NextIndex(_caret), shift, collapseTo: SelectionEnd);
                break;
            case Key.Home:
                Move(0, shift, 0);
                break;
            case Key.End:
                Move(_text.Length, shift, _text.Length);
                break;
            case Key.Backspace:
                if (!ReadOnly)
                {
                    // With nothing selected, the anchor is moved over the character or word to
                    // remove, and the shared replace step deletes it. At index 0 the range stays
                    // empty and nothing changes.
                    if (_caret == _anchor)
                        _anchor = ctrl ? WordLeft(_caret) : PrevIndex(_caret);
                    ReplaceSelection("");
                }
                break;
            case Key.Delete:
                if (!ReadOnly)
                {
                    if (_caret == _anchor)
                        _anchor = ctrl ? WordRight(_caret) : NextIndex(_caret);
                    ReplaceSelection("");
                }
                break;
            case Key.A when ctrl:
                SelectAll();
                break;
            case Key.C when ctrl:
                Copy();
                break;
            case Key.X when ctrl:
                Copy();
                // Copy refuses passwords, so cutting one would lose the text without putting it on
                // the clipboard. In a read-only field the cut only copies.
                if (!ReadOnly && ContentType != InputContentType.Password)
                    ReplaceSelection("");
                break;
            case Key.V when ctrl:
                if (!ReadOnly)
                    ReplaceSelection(SceneObject.EngineLoop.Input.Clipboard.GetText() ?? "");
                break;
            case Key.Insert when shift:
                if (!ReadOnly)
                    ReplaceSelection(SceneObject.EngineLoop.Input.Clipboard.GetText() ?? "");
                break;
            case Key.Enter or Key.KeypadEnter:
                // Ctrl+Enter submits even in a multi-line field. Holding Enter repeats line breaks
                // but does not repeat a submit.
                if (MultiLine && !ctrl)
                {
                    if (!ReadOnly)
                        ReplaceSelection("\n");
                }
                else if (!e.IsRepeat)
                    OnSubmit.Invoke(_text);
                break;
            default:
                // Leaves the event unused, which also covers letter keys without Ctrl; their
                // characters arrive through OnTextInput.
                return; // Tab moves the keyboard focus on; Esc and the rest belong to the window
        }
        e.Use();
        ResetBlink();
    }

    public void OnTextInput(string text)
    {
        if (!_focused || ReadOnly || !IsInteractable)
            return;
        ReplaceSelection(text);
    }

    void Move(int to, bool extend, int collapseTo)
    {
        // Without Shift, an arrow key first collapses an existing selection to its edge: with 1 to
        // 4 selected, Left goes to 1 and Right to 4, whatever target was passed.
        if (!extend && _caret != _anchor)
            to = collapseTo;
        _caret = to;
        if (!extend)
            _anchor = to;
    }

    void Copy()
    {
        if (ContentType == InputContentType.Password || _caret == _anchor)
            return;
        SceneObject.EngineLoop.Input.Clipboard.SetText(SelectedText);
    }

    /// <summary>Puts text in place of the selection, within the filter and the character limit.</summary>
    void ReplaceSelection(string insert)
    {
        var typed = insert;
        insert = Filter(insert);
        // Reports characters the filter dropped from a number, not counting line breaks and tabs.
        // Pasting "12a" raises the event with "12a", and "12" still goes on to be inserted.
        if (IsNumber && insert.Length < typed.Replace("\r", "").Replace("\n", "").Replace("\t", "").Length)
            OnRefused.Invoke(typed);
        int start = SelectionStart, end = SelectionEnd;
        var before = _text[..start];
        var after = _text[end..];
        if (CharacterLimit > 0)
        {
            // The selected text is left out of the count because it is being replaced. With a
            // limit of 10, 4 characters before and 3 after, "hello" is cut to "hel".
            int room = CharacterLimit - CountChars(before) - CountChars(after);
            // No room must be handled here, because Limit reads 0 as unlimited.
            insert = room <= 0 ? "" : Limit(insert, room);
        }
        var result = before + insert + after;
        // The whole result is checked, since a minus is valid only by position: typed before "12"
        // it gives "-12", typed inside it gives "1-2", which is refused and leaves text and
        // selection as they were.
        if (ContentType == InputContentType.IntegerNumber && !IsIntegerPrefix(result)
            || ContentType == InputContentType.DecimalNumber && !IsDecimalPrefix(result))
        {
            if (insert.Length > 0)
                OnRefused.Invoke(typed);
            return;
        }
        // Set before the comparison below, so replacing a selection with identical text still
        // collapses it.
        _caret = _anchor = start + insert.Length;
        if (result == _text)
        {
            Refresh();
            return;
        }
        _text = result;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    string Filter(string s)
    {
        if (s.Length == 0)
            return s;
        var sb = new StringBuilder(s.Length);
        // Walking by rune keeps surrogate pairs whole; a stray half comes out as the replacement
        // character U+FFFD.
        foreach (var rune in s.EnumerateRunes())
        {
            int cp = rune.Value;
            // Dropping the carriage return makes a Windows line ending count as one line break.
            if (cp == '\r')
                continue;
            if (cp == '\n' || cp == '\t')
            {
                // A one-line field turns breaks and tabs into a single space and skips leading
                // ones, so "a\r\n\tb" becomes "a b". A multi-line field keeps breaks and drops
                // tabs.
                if (MultiLine && cp == '\n')
                    sb.Append('\n');
                else if (!MultiLine && sb.Length > 0 && sb[^1] != ' ')
                    sb.Append(' '); // pasted lines join with a space in a one-line field
                continue;
            }
            if (cp < 0x20 || cp == 0x7F)
                continue;
            if (ContentType == InputContentType.Email && rune.Value == ' ')
                continue;
            if (ContentType == InputContentType.IntegerNumber && !(cp is >= '0' and <= '9' || cp == '-'))
                continue;
            if (ContentType == InputContentType.DecimalNumber && !(cp is >= '0' and <= '9' || cp is '-' or ',' or '.'))
                continue;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    bool IsNumber => ContentType is InputContentType.IntegerNumber or InputContentType.DecimalNumber;

    /// <summary>
    /// Accepts unfinished input such as "", "-" or "1," so a number can be typed left to right;
    /// code that parses the text must expect these. "1,5" passes, "1,5.2" has two separators and
    /// fails.
    /// </summary>
    static bool IsDecimalPrefix(string s)
    {
        var separators = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] is ',' or '.')
                separators++;
            else if (s[i] == '-' ? i != 0 : !char.IsAsciiDigit(s[i]))
                return false;
        }
        return separators <= 1;
    }

    static bool IsIntegerPrefix(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '-' ? i != 0 : !char.IsAsciiDigit(s[i]))
                return false;
        }
        return true;
    }

    /// <summary>Characters as the player counts them (a letter with an accent mark or an emoji is one).</summary>
    static int CountChars(string s)
    {
        int n = 0;
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
            n++;
        return n;
    }

    static string Limit(string s, int limit)
    {
        if (limit <= 0)
            return s;
        var e = StringInfo.GetTextElementEnumerator(s);
        int n = 0;
        while (e.MoveNext())
        {
            // Cuts where the first text element over the limit starts, so an accent stays with its
            // letter: for "e" plus a combining accent, then "ab", a limit of 2 cuts at index 3.
            if (++n > limit)
                return s[..e.ElementIndex];
        }
        return s;
    }

    int SnapIndex(int i) => i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) ? i - 1 : i;

    /// <summary>
    /// Steps back one code point: from 2, after an emoji stored in two units, it returns 0.
    /// Combining accents are separate steps here, although the character limit counts them with
    /// their letter.
    /// </summary>
    int PrevIndex(int i)
    {
        if (i <= 0)
            return 0;
        i--;
        return i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]) ? i - 1 : i;
    }

    int NextIndex(int i)
    {
        if (i >= _text.Length)
            return _text.Length;
        // The length check keeps an unpaired high surrogate at the very end from pushing the index
        // past the text.
        return char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length ? i + 2 : i + 1;
    }

    int WordLeft(int i)
    {
        if (ContentType == InputContentType.Password)
            return 0;
        // Skips separators first, then the word: in "one two " from 8 it passes the space to 7 and
        // stops at 4. WordRight mirrors this and stops at the end of the next word.
        while (i > 0 && !IsWordChar(_text[i - 1]))
            i--;
        while (i > 0 && IsWordChar(_text[i - 1]))
            i--;
        return i;
    }

    int WordRight(int i)
    {
        if (ContentType == InputContentType.Password)
            return _text.Length;
        while (i < _text.Length && !IsWordChar(_text[i]))
            i++;
        while (i < _text.Length && IsWordChar(_text[i]))
            i++;
        return i;
    }

    // ---- display ----

    string _display = "";
    string? _displayOf;
    InputContentType _displayType;

    /// <summary>What the label shows; remade only when the text changes, so idle frames allocate nothing.</summary>
    string DisplayText
    {
        get
        {
            // Strings are immutable and each edit stores a new one, so comparing references is
            // enough to spot a change. The content type is checked too, because switching it turns
            // masking on or off.
            if (!ReferenceEquals(_displayOf, _text) || _displayType != ContentType)
            {
                _displayOf = _text;
                _displayType = ContentType;
                // One dot per code point, so an emoji shows as one dot although it takes two units
                // in the text.
                _display = ContentType == InputContentType.Password ? new string(Mask, Runes(_text.Length)) : _text;
            }
            return _display;
        }
    }

    /// <summary>Code points in the text before UTF-16 index <paramref name="end"/>.</summary>
    int Runes(int end)
    {
        int n = 0;
        for (int i = 0; i < end; i++)
        {
            if (!char.IsLowSurrogate(_text[i]))
                n++;
        }
        return n;
    }

    int ToDisplayIndex(int i) => ContentType == InputContentType.Password ? Runes(i) : i;

    int FromDisplayIndex(int d)
    {
        if (ContentType != InputContentType.Password)
            return SnapIndex(Math.Clamp(d, 0, _text.Length));
        // Walks d code points forward, the reverse of Runes. For a masked "a", emoji, "b", display
        // index 2 maps to text index 3.
        int i = 0;
        for (int n = 0; n < d && i < _text.Length; n++)
            i = NextIndex(i);
        return i;
    }

    void ResetBlink() => _blink = 0;

    void Refresh()
    {
        if (TextLabel is not null)
        {
            // Markup is turned off so that tags the player types appear as plain characters.
            TextLabel.RichText = false;
            TextLabel.Wrap = MultiLine;
            var shown = DisplayText;
            if (!ReferenceEquals(TextLabel.Text, shown))
                TextLabel.Text = shown;
        }
        if (Placeholder is not null && Placeholder.SceneObject.ActiveSelf != (_text.Length == 0))
            Placeholder.SceneObject.SetActive(_text.Length == 0);
    }

    protected override void Start()
    {
        base.Start();
        if (Selection is not null)
            Selection.SceneObject.SetActive(false);
        Refresh();
    }

    protected override void LateUpdate()
    {
        // The focus can be taken without a deselect reaching us (the object under focus destroyed).
        if (_focused && SceneObject.EngineLoop.Events.Selected != SceneObject)
            OnDeselect();
        // Must come before the layout is read below, or the caret would be placed against the
        // previous text.
        Refresh();
        _blink += SceneObject.EngineLoop.Clock.UnscaledDeltaTime;
        if (FocusFrame is not null)
            FocusFrame.Color = FocusFrame.Color.WithAlpha(_focused ? 1 : 0);
        if (TextLabel is null)
            return;

        var layout = TextLabel.Layout;
        var lt = TextLabel.Transform;
        var r = lt.LocalRect;
        var caretAt = layout.CaretAt(ToDisplayIndex(_caret));
        // Falls back to 1.2 times the font size when the layout gives no caret height, so a size
        // of 20 gives 24.
        float lineHeight = caretAt.Height > 0 ? caretAt.Height : TextLabel.FontSize * 1.2f;
        var textTop = r.Y + r.Height;

        if (!MultiLine)
        {
            // Keep the caret in view: the label slides left under its clipping parent.
            var viewWidth = lt.Parent?.Size.X ?? r.Width;
            // Scrolls just enough to leave 4 units at the right edge. With a view of 100 and the
            // caret at 150, the scroll becomes 54 and the caret shows at 96.
            if (caretAt.X - _scrollX > viewWidth - 4)
                _scrollX = caretAt.X - viewWidth + 4;
            if (caretAt.X - _scrollX < 0)
                _scrollX = caretAt.X;
            // After a deletion this pulls the text back right, so no more than 4 units stay empty
            // past its end while it overflows; text that fits with that margin has a scroll of 0.
            _scrollX = Math.Clamp(_scrollX, 0, Math.Max(0, layout.Width - viewWidth + 4));
            if (lt.Size.X < layout.Width + 8)
                lt.Size = lt.Size with { X = Math.Max(viewWidth, layout.Width + 8) };
            var p = lt.LocalPosition;
            float left = lt.Parent is { } parent ? parent.LocalRect.X : 0;
            // With the pivot on the left edge, the X position is where the text starts: a parent
            // edge at -50 and a scroll of 54 put it at -104.
            lt.Pivot = lt.Pivot with { X = 0 };
            lt.LocalPosition = p with { X = left - _scrollX };
        }

        if (Caret is not null)
        {
            // Visible for the first 0.55 seconds of each 1-second period. Input resets the blink,
            // so the caret shows at once after a key or click.
            bool show = _focused && !ReadOnly && _caret == _anchor && (_blink % BlinkPeriod) < BlinkPeriod * 0.55f;
            Caret.SceneObject.SetActive(show);
            var ct = Caret.Transform;
            ct.Pivot = new Vector2(0, 1);
            ct.Size = new Vector2(Math.Max(2, TextLabel.FontSize / 12), lineHeight * 0.9f);
            ct.LocalPosition = new Vector3(r.X + caretAt.X, textTop - caretAt.Y - lineHeight * 0.05f, 0);
        }
        PlaceSelection(layout, r, textTop);
    }

    void PlaceSelection(Text.TextLayout layout, Rect r, float textTop)
    {
        int used = 0;
        if (Selection is not null && _focused && _caret != _anchor)
        {
            int a = ToDisplayIndex(SelectionStart), b = ToDisplayIndex(SelectionEnd);
            foreach (var line in layout.Lines)
            {
                // Clips the selection to this line, in display indices.
                int from = Math.Max(a, line.Start), to = Math.Min(b, line.Start + line.Length);
                // An empty line strictly inside the selection has from equal to to, yet is kept so
                // it gets a 4-unit bar; other lines without overlap are skipped.
                if (from >= to && !(from == to && a < line.Start && b > line.Start + line.Length))
                    continue;
                var x0 = layout.CaretAt(from).X;
                // A selection reaching the line's end uses the line's own right edge, because
                // where text wraps that index can also be the start of the next line.
                var x1 = to >= line.Start + line.Length && to > from ? line.X + line.Width : layout.CaretAt(to).X;
                if (x1 - x0 < 1)
                    x1 = x0 + 4;
                var image = SelectionImage(used++);
                var t = image.Transform;
                t.Pivot = new Vector2(0, 1);
                t.Size = new Vector2(x1 - x0, line.Height);
                t.LocalPosition = new Vector3(r.X + x0, textTop - line.Y, 0);
            }
        }
        // Runs even when nothing is selected: used is then 0, and this hides the bars left from
        // the frame before.
        for (int i = 0; i < _selectionPool.Count; i++)
            _selectionPool[i].SceneObject.SetActive(i < used);
    }

    Image SelectionImage(int index)
    {
        // The pool grows to the most lines selected so far and is reused. Bars copy the template's
        // look when made, so later changes to Selection do not reach them.
        while (_selectionPool.Count <= index)
        {
            var obj = new SceneObject("SelectionLine", TextLabel!.Transform);
            // As children of the label the bars scroll along with it; they are placed first among
            // its children.
            obj.Transform.SetAsFirstSibling();
            var image = obj.AddComponent<Image>();
            image.Sprite = Selection!.Sprite;
            image.Type = Selection.Type;
            image.Color = Selection.Color;
            image.RaycastTarget = false;
            _selectionPool.Add(image);
        }
        _selectionPool[index].SceneObject.SetActive(true);
        return _selectionPool[index];
    }
}
