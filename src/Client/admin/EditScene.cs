using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The card editor: the current editor card's titles, addresses, nation, the numbers and ability texts of its
/// three levels, with a live preview of each level and the picture upload. It edits the model's editor card,
/// a copy of the rules' card; the rules' card list takes the card once a save is taken.
/// </summary>
public sealed class EditScene : AdminEditorScene
{
    public InputField? titleRU, titleEN, titlePL, imageURL, Sound1URL, Sound2URL, description;
    public Dropdown? country;
    public InputField? attack1, hp1, upgrade1, attack2, hp2, upgrade2, attack3, hp3;
    public InputField? level2DescriptionRU, level2DescriptionEN, level2DescriptionPL, level3DescriptionRU, level3DescriptionEN, level3DescriptionPL;
    public InputField? level2Param1, level2Param2, level2Param3, level3Param1, level3Param2, level3Param3;
    public CreatureCardViewUI? level1, level2, level3;
    public PicturePicker? fileBrowser;

    /// <summary>The card as it was when the editor opened or last saved: what the list of changes compares with.</summary>
    string original = "";

    /// <summary>The picture address the previews show: the card's, or one typed in full.</summary>
    string shownPicture = "";

    /// <summary>Ability values the card had no field for at fill time: such a parameter may stay empty.</summary>
    readonly bool[,] optional = new bool[2, 3];

    /// <summary>The current editor card; null when none was chosen.</summary>
    public CardType? card() => model.currentEditorCard;

    protected override string Original() => original;

    protected override string? Edited()
    {
        if (card() is not { } c)
            return null;
        var copy = Model.parseJSON<CardType>(Model.toJSON(c))!;
        var check = new EditorCheck();
        Collect(copy, check);
        return Model.toJSON(copy);
    }

    protected override void FillFromRules()
    {
        if (card() is not { } c)
        {
            Say(AdminEditorText.NoCard);
            return;
        }
        // Reverting or reloading goes back to the card as the rules hold it (a new card: as it was made).
        if (c.id >= 0 && model.rules.cardTypes is { } types && c.id < types.Count)
            model.currentEditorCard = c = Model.parseJSON<CardType>(Model.toJSON(types[c.id]))!;
        else if (original.Length > 0)
            model.currentEditorCard = c = Model.parseJSON<CardType>(original)!;
        original = Model.toJSON(c);
        if (country)
        {
            country!.ClearOptions();
            country.AddOptions(Nations());
        }
        dataSet = false;
        redrawPicture();
        fillScreen();
        dataSet = true;
    }

    /// <summary>The nations by number, named after their generals in the rules.</summary>
    static IEnumerable<string> Nations()
    {
        var types = model.rules.cardTypes;
        int[] generals = [12, 6, 0];
        for (int k = 0; k < 3; k++)
            yield return (k + 1) + " — " + (types is not null && generals[k] < types.Count ? types[generals[k]].title[0] : "");
    }

    /// <summary>The picture address and the sound addresses into their fields, the picture into the previews.</summary>
    public void redrawPicture()
    {
        if (card() is not { } c)
            return;
        Debug.Log("card " + c.id + " picture " + c.image);
        shownPicture = c.image;
        foreach (var view in new[] { level1, level2, level3 })
            view?.updateTexture(c.image);
        Set(imageURL, c.image);
        Set(Sound1URL, c.attack_sound1);
        Set(Sound2URL, c.attack_sound2);
    }

    static void Set(InputField? field, string? text)
    {
        if (field)
            field!.SetTextWithoutNotify(text ?? "");
    }

    static void Set(InputField? field, int value) => Set(field, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    void fillScreen()
    {
        if (card() is not { } c)
            return;
        Set(titleRU, c.title.ElementAtOrDefault(0));
        Set(titleEN, c.title.ElementAtOrDefault(1));
        Set(titlePL, c.title.ElementAtOrDefault(2));
        Set(description, c.description);
        country?.SetValueWithoutNotify(c.country);
        InputField?[] attacks = [attack1, attack2, attack3], hps = [hp1, hp2, hp3], upgrades = [upgrade1, upgrade2];
        CreatureCardViewUI?[] previews = [level1, level2, level3];
        for (int l = 0; l < 3; l++)
        {
            if (l < c.cardDefs.Length && c.cardDefs[l] is { } def)
            {
                Set(attacks[l], def.attack);
                Set(hps[l], def.hp);
            }
            previews[l]?.updateCard(c, l + 1, 0);
            if (CardPictures.IsUploaded(c.image))
                previews[l]?.updateTexture(c.image);
        }
        for (int u = 0; u < 2; u++)
        {
            if (u < c.upgradeCost.Length && c.upgradeCost[u] is { } cost)
                Set(upgrades[u], cost.gold);
        }
        InputField?[][] texts = [[level2DescriptionRU, level2DescriptionEN, level2DescriptionPL], [level3DescriptionRU, level3DescriptionEN, level3DescriptionPL]];
        InputField?[][] parameters = [[level2Param1, level2Param2, level2Param3], [level3Param1, level3Param2, level3Param3]];
        for (int a = 0; a < 2; a++)
        {
            var ability = c.abilities is { } list && a < list.Length ? list[a] : null;
            for (int k = 0; k < 3; k++)
                Set(texts[a][k], ability?.text?.ElementAtOrDefault(k));
            for (int k = 0; k < 3; k++)
            {
                // A card without this ability yet gets all three fields, to be filled or left empty.
                var has = ability?.values is { } values && k < values.Length;
                optional[a, k] = ability?.values is null;
                parameters[a][k]?.SceneObject.SetActive(has || optional[a, k]);
                Set(parameters[a][k], has ? ability!.values![k].ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            }
        }
    }

    /// <summary>Copies the fields into <paramref name="c"/>; the number fields that do not read are refused in <paramref name="check"/>.</summary>
    public void Collect(CardType c, EditorCheck check)
    {
        c.title = [titleRU?.Text ?? "", titleEN?.Text ?? "", titlePL?.Text ?? ""];
        c.image = imageURL?.Text.Trim() ?? c.image;
        c.description = description?.Text ?? "";
        c.country = country?.Value ?? c.country;
        c.attack_sound1 = Sound1URL?.Text.Trim() ?? "";
        c.attack_sound2 = Sound2URL?.Text.Trim() ?? "";
        if (c.cardDefs.Length < 3)
            c.cardDefs = [.. c.cardDefs, .. Enumerable.Range(0, 3 - c.cardDefs.Length).Select(_ => new CardDef())];
        if (c.upgradeCost.Length < 2)
            c.upgradeCost = [.. c.upgradeCost, .. Enumerable.Range(0, 2 - c.upgradeCost.Length).Select(_ => new UpgradeCost())];
        (InputField? Attack, InputField? Hp, string Level)[] levels = [(attack1, hp1, "1"), (attack2, hp2, "2"), (attack3, hp3, "3")];
        for (int l = 0; l < 3; l++)
        {
            var def = c.cardDefs[l] ??= new CardDef();
            def.attack = check.Int(levels[l].Attack, "attack" + levels[l].Level, 0);
            def.hp = check.Int(levels[l].Hp, "hp" + levels[l].Level);
        }
        (c.upgradeCost[0] ??= new UpgradeCost()).gold = check.Int(upgrade1, "upgrade1", 0);
        (c.upgradeCost[1] ??= new UpgradeCost()).gold = check.Int(upgrade2, "upgrade2", 0);

        InputField?[][] texts = [[level2DescriptionRU, level2DescriptionEN, level2DescriptionPL], [level3DescriptionRU, level3DescriptionEN, level3DescriptionPL]];
        InputField?[][] parameters = [[level2Param1, level2Param2, level2Param3], [level3Param1, level3Param2, level3Param3]];
        for (int a = 0; a < 2; a++)
        {
            var typed = texts[a].Select(t => t?.Text ?? "").ToArray();
            var existing = c.abilities is { } list && a < list.Length ? list[a] : null;
            // A new card gets its abilities once something of them is typed.
            if (existing is null && typed.All(t => t.Length == 0) && parameters[a].All(p => p is null || p.Text.Trim().Length == 0))
                continue;
            if (existing is null)
            {
                var grown = (c.abilities ?? []).ToList();
                while (grown.Count <= a)
                    grown.Add(new Ability { text = ["", "", ""], icon = grown.Count + 1 });
                c.abilities = [.. grown];
                existing = c.abilities[a];
            }
            existing.text = typed;
            var values = existing.values?.ToList() ?? [];
            for (int k = 0; k < 3; k++)
            {
                var field = parameters[a][k];
                if (field is null || !field.SceneObject.ActiveSelf)
                    continue;
                var name = $"level{a + 2}Param{k + 1}";
                if (optional[a, k])
                {
                    // Optional values follow one another: an empty field ends them.
                    if (field.Text.Trim().Length == 0 || values.Count != k)
                        continue;
                    values.Add(check.Int(field, name));
                }
                else if (k < values.Count)
                {
                    values[k] = check.Int(field, name);
                }
            }
            existing.values = [.. values];
        }
    }

    /// <summary>Bound to the fields' change: the previews follow the typing.</summary>
    public void updateCards()
    {
        if (!dataSet || card() is not { } c)
            return;
        var preview = Model.parseJSON<CardType>(Model.toJSON(c))!;
        Collect(preview, new EditorCheck());
        // A picture address is fetched once it is typed in full (see previewPicture), not at every letter.
        preview.image = shownPicture;
        foreach (var view in new[] { level1, level2, level3 }.Select((v, l) => (v, l)))
            view.v?.updateCard(preview, view.l + 1, 0);
        ShowChanges();
    }

    /// <summary>Bound to the end of typing in <see cref="imageURL"/>: the previews show the picture at the typed address.</summary>
    public void previewPicture()
    {
        if (!dataSet || imageURL is null)
            return;
        shownPicture = imageURL.Text.Trim();
        foreach (var view in new[] { level1, level2, level3 })
            view?.updateTexture(shownPicture);
    }

    public void saveData()
    {
        if (saving || !dataSet || card() is not { } c)
            return;
        var edited = Model.parseJSON<CardType>(Model.toJSON(c))!;
        var check = new EditorCheck();
        Collect(edited, check);
        StartRoutine(Saving(check, () => model.saveCardChecked(edited), () =>
        {
            // The editor goes on with the card as saved, under the number the server gave it.
            model.currentEditorCard = edited;
            original = Model.toJSON(edited);
        }));
    }

    public void returnToList() => GameManager.Instance.LoadScene(AdminEditorsMenu.CardList);

    /// <summary>Opens the file chooser; the picture picked is uploaded.</summary>
    public void upload() => fileBrowser?.Choose();

    public void upload(string file)
    {
        if (!saving)
            StartRoutine(Uploading(file));
    }

    IEnumerator Uploading(string path)
    {
        saving = true;
        preloader?.Activate();
        Say(AdminEditorText.Uploading);
        var before = model.uploadedResult;
        model.uploadedResult = "";
        yield return model.uploadFile(path);
        preloader?.Deactivate();
        saving = false;
        var address = model.uploadedResult;
        if (address.Length == 0 || card() is not { } c)
        {
            // The card keeps its picture: only an upload the back end took gives a new address.
            model.uploadedResult = before;
            Say(AdminEditorText.UploadFailed);
            yield break;
        }
        c.image = address;
        redrawPicture();
        updateCards();
        Say(AdminEditorText.Uploaded);
    }

    /// <summary>The server's field names are the card's: "cardDefs[1].hp" is the field hp2.</summary>
    protected override string FieldName(string serverField)
    {
        var m = System.Text.RegularExpressions.Regex.Match(serverField, @"^(cardDefs|upgradeCost)\[(\d)\]\.(\w+)$");
        if (!m.Success)
            return serverField;
        var n = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) + 1;
        return m.Groups[1].Value == "upgradeCost" ? "upgrade" + n : m.Groups[3].Value + n;
    }
}
