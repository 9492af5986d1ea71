/*
 * Builds the widget gallery in one pass and hands the controls that change at run time to a
 * GalleryScene component. Build makes that component first, because button handlers capture it,
 * then fills its properties while laying out four columns, the reward window, the window-stack
 * demo and the picture picker. GalleryScene subscribes to the controls in its Start, so the
 * properties it uses there must be set by then. Chat lines take a shared path: AddLine fills the
 * initial list and is also passed to the scene as a delegate for lines the player sends.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>Builds the widget gallery scene: four panels of controls over the game's backdrop.</summary>
public static class GalleryLayout
{
    /// <summary>
    /// Sample lines mixing markup, Polish, Cyrillic and Japanese text, so the list exercises fonts
    /// and wrapping. Build cycles through them by index modulo the array length.
    /// </summary>
    static readonly string[] ChatLines =
    [
        "<color=#5BB8F5><b>Marshal Orlov:</b></color> Who is up for the arena tonight?",
        "<color=#E0524A><b>Kasia_W:</b></color> Zażółć gęślą jaźń — ready when you are!",
        "<color=#4CC27A><b>Ivan:</b></color> Съешь же ещё этих мягких французских булок.",
        "<color=#F2B33D><b>System:</b></color> Season 3 begins in <b>2 days</b>.",
        "<color=#5BB8F5><b>Marshal Orlov:</b></color> My general just reached <color=#FFD36B>level 3</color>.",
        "<color=#9AA8C7><b>Tomek:</b></color> Anyone trading a premium archer?",
        "<color=#E0524A><b>Kasia_W:</b></color> Łódź city falls to the northern banners.",
        "<color=#4CC27A><b>Ivan:</b></color> Щит и меч — лучшая колода для новичка.",
        "<color=#5BB8F5><b>Yuki:</b></color> こんにちは！ 一緒に戦おう。",
    ];

    public static void Build()
    {
        // Translation is off for this canvas, so the sample texts appear as written here.
        var ui = Ui.Canvas("Gallery", translate: false);
        var root = ui.Root;
        var scene = root.AddComponent<GalleryScene>();
        ui.Backdrop(root);

        // Header: title on the left, the player's purse on the right.
        ui.Label(root, "Brigade", Theme.Title.With(Theme.GoldLight), (-740, 470), (300, 80), TextAlign.Left, "Title");
        ui.Label(root, "Controls gallery — every widget of the theme", Theme.BodyMuted, (-220, 468), (720, 60), TextAlign.Left, "Subtitle").ShrinkToFit = true;
        Purse(ui, root, Theme.Gold64, "12 450", (500, 470), "Gold");
        Purse(ui, root, Theme.Gem, "320", (760, 470), "Gems");

        // Column centres are 460 apart and each is 430 wide, which leaves 30 between panels.
        // Controls inside a column are placed relative to the panel's centre, so y runs from 410
        // at the top to -410 at the bottom.
        const float w = 430, h = 820, y = -40;
        var buttons = Column(ui, root, "Buttons", "Buttons", -690, y, w, h);
        var inputs = Column(ui, root, "Inputs", "Text input", -230, y, w, h);
        var choices = Column(ui, root, "Choices", "Choices", 230, y, w, h);
        var chat = Column(ui, root, "ChatPanel", "Chat", 690, y, w, h);

        // Buttons: the four faces, disabled, with icons, and round icon buttons.
        float by = 222;
        ui.Button(buttons, "To battle", (0, by), () => scene.SetStatus("To battle!"), ButtonKind.Primary, (340, Theme.ButtonHeight), Theme.Sword, "PlayButton");
        // The compound assignment moves the cursor down and passes the new value in one step, so
        // the buttons land at 222, 110, -2, -114 and -226. Reordering these calls reorders the
        // column.
        ui.Button(buttons, "Deck", (0, by -= 112), () => scene.SetStatus("Deck"), ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "DeckButton");
        ui.Button(buttons, "Collect", (0, by -= 112), () => scene.SetStatus("+250 gold"), ButtonKind.Success, (340, Theme.ButtonHeight), Theme.Gold64, "CollectButton");
        ui.Button(buttons, "Surrender", (0, by -= 112), () => scene.SetStatus("Surrendered"), ButtonKind.Danger, (340, Theme.ButtonHeight), name: "SurrenderButton");
        // It has no handler and is made non-interactable; the caption is muted separately to
        // match.
        var locked = ui.Button(buttons, "Locked", (0, by -= 112), null, ButtonKind.Primary, (340, Theme.ButtonHeight), name: "LockedButton");
        locked.Interactable = false;
        locked.Caption!.Color = Theme.TextMuted;
        by -= 112;
        ui.IconButton(buttons, Theme.Backpack, (-110, by), 84, () => scene.SetStatus("Backpack"), "BackpackButton", tooltip: "Рюкзак");
        ui.IconButton(buttons, Theme.Star, (0, by), 84, () => scene.SetStatus("Star"), "StarButton", tooltip: "Звезда");
        ui.IconButton(buttons, Theme.Close, (110, by), 84, () => scene.SetStatus("Close"), "CloseButton", tooltip: "Закрыть");
        // The handlers above reach this label through scene.SetStatus when clicked, so assigning
        // it after the buttons are built is fine.
        scene.Status = ui.Label(buttons, "Click a button", Theme.Small, (0, -408), (380, 40), name: "Status");

        // Text input: placeholder, masked password, character limit, read-only, and markup.
        float iy = 190;
        Caption(ui, inputs, "Player name", iy + 58);
        ui.Input(inputs, "Enter a name", (0, iy), (370, Theme.FieldHeight), name: "NameInput");
        // The cursor moves before the caption is placed, and the field below reuses the moved
        // value: 190 becomes 48, with the caption 58 higher at 106.
        Caption(ui, inputs, "Password", (iy -= 142) + 58);
        var password = ui.Input(inputs, "Password", (0, iy), (370, Theme.FieldHeight), InputContentType.Password, name: "PasswordInput");
        password.SetTextWithoutNotify("brigade2026");
        Caption(ui, inputs, "Coupon (12 characters at most)", (iy -= 142) + 58);
        // The limit matches the placeholder, whose pattern is 12 characters long including its
        // hyphens.
        ui.Input(inputs, "XXXX-XXXX-XX", (0, iy), (370, Theme.FieldHeight), limit: 12, name: "CouponInput");
        Caption(ui, inputs, "Read-only", (iy -= 142) + 58);
        var readOnly = ui.Input(inputs, "", (0, iy), (370, Theme.FieldHeight), name: "ReadOnlyInput", readOnly: true);
        readOnly.SetTextWithoutNotify("Zażółć · Съешь ещё");
        var markup = ui.Label(inputs, "<b>Bold</b>, <color=#FFD36B>gold</color>, <color=#4CC27A>green</color>, <size=24>small</size>\nand a second line.",
            Theme.Body, (0, -335), (390, 110), name: "MarkupSample");
        markup.ShrinkToFit = true;
        markup.Alignment = TextAlign.Center;

        // Choices: check boxes, a switch, a slider, a dropdown, a progress bar and a cooldown dial.
        float cy = 248;
        ui.Toggle(choices, "Music", (0, cy), true, 360, "MusicToggle");
        ui.Toggle(choices, "Sound effects", (0, cy -= 70), false, 360, "SoundToggle");
        ui.Label(choices, "Notifications", Theme.Body, (-50, cy -= 80), (260, 60), TextAlign.Left, "SwitchLabel");
        ui.Switch(choices, (130, cy), true, "NotifySwitch");
        // The offset after the parentheses shifts just this caption; cy itself stays at the
        // unshifted value, from which the next step is counted.
        Caption(ui, choices, "Volume", (cy -= 80) + 8);
        var volume = ui.Slider(choices, (-30, cy -= 44), 290, 0.5f, "VolumeSlider");
        scene.Volume = volume;
        // The initial text agrees with the slider's 0.5. GalleryScene rewrites it on start and on
        // each change, as the value times 100, rounded.
        scene.VolumeValue = ui.Label(choices, "50%", Theme.Body, (160, cy), (80, 50), TextAlign.Right, "VolumeValue");
        Caption(ui, choices, "Language", (cy -= 72) + 6);
        ui.Dropdown(choices, ["Русский", "English", "Polski"], (0, cy -= 52), (360, Theme.FieldHeight), "LanguageDropdown");
        Caption(ui, choices, "Level 7 — 650 / 1000", (cy -= 90) + 8);
        ui.ProgressBar(choices, (0, cy -= 38), 360, 0.65f, "LevelProgress");
        // Three images share one centre and are stacked by creation order: dark disc, gold radial
        // fill, then the backpack icon. Creating them in another order would cover the icon or the
        // fill.
        var dial = ui.Image(choices, Theme.Dot, (86, 86), (-100, cy -= 86), Theme.Hex(0x34456B), "DialBack");
        var fill = ui.Image(choices, Theme.Dot, (86, 86), (-100, cy), Theme.Gold, "Cooldown");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // GalleryScene.Update drives the fill amount from the clock, going from 0 to 1 every 6
        // seconds.
        scene.Cooldown = fill;
        ui.Icon(choices, Theme.Backpack, 50, (-100, cy));
        scene.Countdown = ui.Label(choices, "", Theme.Small.With(Theme.TextLight), (60, cy), (230, 80), TextAlign.Left, "Countdown");
        _ = dial;

        // Chat: a scrolled list of marked-up lines, an input and a send button; a window opener.
        const float listH = 520;
        // The list's top edge is fixed at 300: with a height of 520 its centre is 300 - 260 = 40
        // and its bottom is -220. Changing listH moves only the bottom, towards the input at -268.
        ui.Inset(chat, (390, listH + 12), (0, 300 - listH / 2));
        var scroll = ui.Scroll(chat, (0, 300 - listH / 2), (380, listH), 10, "ChatScroll");
        scene.Chat = scroll;
        scene.ChatContent = scroll.Content!.SceneObject;
        // The closure keeps the Ui builder, so GalleryScene can append lines without holding one
        // itself. SendChat does nothing while this delegate is null.
        scene.AddChatLine = (content, text) => AddLine(ui, content, text);
        // With nine samples, 24 lines make two full rounds and six more, enough to overflow the
        // list and make it scroll.
        for (int i = 0; i < 24; i++)
            AddLine(ui, scroll.Content!.SceneObject, ChatLines[i % ChatLines.Length]);
        // Set after the lines are added, since the content's height changes with each one.
        // SendChat sets the same 0 after adding a line, to bring the newest into view.
        scroll.VerticalNormalizedPosition = 0;
        scene.ChatInput = ui.Input(chat, "Say something…", (-52, -268), (286, 76), limit: 120, name: "ChatInput");
        // The button and the input's submit event, subscribed in GalleryScene.Start, both end in
        // SendChat, which drops blank text and clears the field.
        ui.Button(chat, "Send", (146, -268), scene.SendChat, ButtonKind.Secondary, (96, 76), name: "SendButton");
        ui.Button(chat, "Window", (-130, -362), scene.OpenReward, ButtonKind.Primary, (120, 80), name: "OpenWindowButton");
        ui.Button(chat, "Stack", (0, -362), scene.OpenStack, ButtonKind.Secondary, (120, 80), name: "OpenStackButton");
        ui.Button(chat, "Picture", (130, -362), scene.ChoosePicture, ButtonKind.Secondary, (120, 80), name: "ChoosePictureButton");

        // A window over the screen: dims the gallery, closes with its button or Esc.
        var window = ui.Window("RewardWindow", (760, 520), "Victory!");
        scene.RewardWindow = window.GetComponent<UiModalWindow>();
        ui.Icon(window, Theme.Gold64, 120, (-120, 40));
        ui.Label(window, "+250", Theme.Title.With(Theme.GoldLight), (90, 40), (220, 90), TextAlign.Left, "Reward");
        ui.Label(window, "Your brigade held the bridge.", Theme.BodyMuted, (0, -50), (640, 50), name: "RewardText");
        ui.Dots(window, (0, -110));
        // The window is looked up when the button is pressed; the null-forgiving mark relies on
        // the assignment above.
        ui.Button(window, "Collect", (0, -185), () => scene.RewardWindow!.Close(), ButtonKind.Success, (320, Theme.ButtonHeight), name: "CollectRewardButton");

        BuildStackDemo(ui, scene);
        BuildPictureDemo(ui, scene);

        // Nations along the bottom edge.
        for (int c = 0; c < 3; c++)
            ui.Icon(root, Theme.Flag(c), 64, (-80 + c * 80, -500), $"Flag{c}");
    }

    /// <summary>
    /// Windows over windows: a form with a number field that asks before closing while its changes are unsaved,
    /// and opens the reward window over itself; one dimmer follows the top window, Esc closes them in turn.
    /// </summary>
    static void BuildStackDemo(Ui ui, GalleryScene scene)
    {
        var form = ui.Window("StackWindow", (900, 620), "Window stack");
        scene.StackWindow = form.GetComponent<UiModalWindow>();
        ui.Label(form, "Esc closes the top window; Enter presses its default button.", Theme.BodyMuted, (0, 150), (780, 50), name: "Hint").ShrinkToFit = true;
        Caption(ui, form, "Amount (12,5 or 12.5)", 92);
        // The value is nullable: GalleryScene shows it as "= 12.5" in invariant format, or empties
        // the label beside the field when there is no number.
        scene.Amount = ui.NumberField(form, "0", (-110, 40), (420, Theme.FieldHeight), name: "AmountField", translate: false, refused: "Digits only");
        scene.AmountValue = ui.Label(form, "", Theme.Body, (250, 40), (240, 60), TextAlign.Left, "AmountValue");
        // Starts switched on, so trying to close the form asks first until the player turns it
        // off.
        scene.Unsaved = ui.Toggle(form, "Unsaved changes: ask before closing", (0, -70), true, 640, "UnsavedToggle");
        ui.Button(form, "Another window", (-170, -200), scene.OpenReward, ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "AnotherButton");
        // Goes through Stacked.Close, the same call DiscardChanges makes once the player has
        // agreed to lose the changes.
        var ok = ui.Button(form, "OK", (190, -200), () => scene.StackWindow!.Stacked!.Close(), ButtonKind.Success, (260, Theme.ButtonHeight), name: "OkButton");
        var stacked = form.GetComponent<StackedWindow>()!;
        stacked.DefaultButton = ok;
        // This guard does more than answer: when the toggle is on it opens the discard window and
        // returns false, leaving the form open until the player picks an answer there.
        stacked.CanClose = scene.MayCloseStack;

        // Built without a close button, so the choice is put to the player as Discard or Keep.
        var ask = ui.Window("DiscardWindow", (760, 380), "Discard changes?", closeButton: false);
        scene.DiscardWindow = ask.GetComponent<UiModalWindow>();
        ui.Label(ask, "The amount you typed is not saved.", Theme.BodyMuted, (0, 40), (660, 50), name: "DiscardText");
        // Closes the question first and then the form beneath it, whereas Keep closes just the
        // question.
        var discard = ui.Button(ask, "Discard", (-150, -90), scene.DiscardChanges, ButtonKind.Danger, (260, Theme.ButtonHeight), name: "DiscardButton");
        ui.Button(ask, "Keep", (150, -90), () => scene.DiscardWindow!.Close(), ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "KeepButton");
        ask.GetComponent<StackedWindow>()!.DefaultButton = discard;
    }

    /// <summary>The picture picker: the desktop's file dialog or the game's chooser; the picture picked is shown in a window.</summary>
    static void BuildPictureDemo(Ui ui, GalleryScene scene)
    {
        // With translation off, the chooser keeps the Russian texts written in its layout, even
        // though the rest of the gallery is mostly English.
        var chooser = FileChooserWindowLayout.Build(ui, translate: false);
        // The picker goes on the chooser window's parent, not on the window, so it does not depend
        // on whether that window is shown. The window must therefore already have a parent.
        var picker = chooser.SceneObject.Transform.Parent!.SceneObject.AddComponent<PicturePicker>();
        picker.chooser = chooser;
        // ShowPicture reads and decodes the picked file. On failure it writes the reason to the
        // status label and leaves the picture window unopened.
        picker.Picked.AddListener(scene.ShowPicture);
        scene.Picker = picker;

        var window = ui.Window("PictureWindow", (900, 700), "Picture");
        scene.PictureWindow = window.GetComponent<UiModalWindow>();
        // Empty until a file decodes; ShowPicture sets the sprite and the caption before opening
        // the window.
        scene.Picture = ui.Image(window, null, (520, 400), (0, 20), name: "Picture");
        // The 520 by 400 box is a limit, not a shape: a 1040x400 picture is shown at 520x200
        // instead of being stretched.
        scene.Picture.PreserveAspect = true;
        scene.PictureName = ui.Label(window, "", Theme.Small, (0, -230), (800, 40), name: "PictureName");
        scene.PictureName.ShrinkToFit = true;
        var close = ui.Button(window, "Close", (0, -290), () => scene.PictureWindow!.Close(), ButtonKind.Secondary, (260, 80), name: "ClosePictureButton");
        window.GetComponent<StackedWindow>()!.DefaultButton = close;
    }

    /// <summary>
    /// Makes a titled panel and returns it as the parent for the column's controls. The heading and
    /// the rule hang from the top edge: for a height of 820 they sit at 358 and 318, so controls
    /// should start below that.
    /// </summary>
    static SceneObject Column(Ui ui, SceneObject root, string name, string title, float x, float y, float w, float h)
    {
        var panel = ui.Panel(root, name, (w, h), (x, y));
        ui.Label(panel, title, Theme.Heading, (0, h / 2 - 52), (w - 60, 60), name: "Heading");
        ui.Image(panel, Theme.White, (w - 80, 2), (0, h / 2 - 92), Theme.Steel.WithAlpha(0.8f), "Rule");
        return panel;
    }

    /// <summary>
    /// Places a small left-aligned caption centred on the parent's x axis; callers pass the y of
    /// the control plus an offset that lifts the text above it.
    /// </summary>
    static void Caption(Ui ui, SceneObject parent, string text, float y) =>
        ui.Label(parent, text, Theme.Small, (0, y), (370, 40), TextAlign.Left, "Caption");

    /// <summary>
    /// Draws a rounded purse with its icon at the left and the amount right-aligned, so longer
    /// numbers grow towards the icon. The amount is fixed text that nothing here updates.
    /// </summary>
    static void Purse(Ui ui, SceneObject root, Sprite icon, string amount, (float X, float Y) at, string name)
    {
        var pill = ui.Image(root, Theme.PanelInner, (230, 70), at, name: name);
        ui.Icon(pill.SceneObject, icon, 56, (-80, 0));
        ui.Label(pill.SceneObject, amount, Theme.Number.With(Theme.TextLight), (20, 2), (150, 60), TextAlign.Right, "Amount");
    }

    /// <summary>Adds a chat line under the content, stacked below the others, and grows the content.</summary>
    static SceneObject AddLine(Ui ui, SceneObject content, string text)
    {
        // Each child of the content is treated as a chat line and is measured and moved below, so
        // nothing else should be parented there.
        var t = content.Transform;
        float width = t.Size.X - 30;
        var label = ui.Label(content, text, Theme.Small.With(Theme.TextLight), default, (width, 40), TextAlign.Left, "Line");
        label.VerticalAlignment = TextVerticalAlign.Top;
        // The label is created with a provisional height of 40, then measured at its real width so
        // that wrapped text gets the room it needs. The extra 10 separates it from the next line.
        float height = label.PreferredHeight(width) + 10;
        label.Transform.Size = new Vector2(width, height);
        float used = 0;
        foreach (var child in t.Children)
        {
            // The new label is already among the children; it is skipped here because its height
            // is added separately below.
            if (child != label.Transform)
                used += child.Size.Y;
        }
        // The 12 is a margin of 6 above the first line and 6 below the last. With lines of 40 and
        // 70 and a new one of 50, the content becomes 110 + 50 + 12 = 172 high.
        t.Size = t.Size with { Y = used + height + 12 };
        // Rows hang from the content's top edge (its pivot), one below the other.
        float top = 0;
        // Lines are placed again from the top in child order, so the new one comes last as long as
        // children keep their creation order.
        foreach (var child in t.Children)
        {
            // With the pivot at the top centre, a line's position is its top edge, so heights can
            // simply be summed. For heights 40, 70 and 50 the tops are at -6, -46 and -116.
            child.Pivot = new Vector2(0.5f, 1);
            child.LocalPosition = new Vector3(5, -6 - top, 0);
            top += child.Size.Y;
        }
        return label.SceneObject;
    }
}
