using GameModel;

/// <summary>The backpack editor: the contents of the three backpack kinds, edited on a copy and taken by the rules once saved.</summary>
public sealed class BackpackEditorScene : AdminEditorScene
{
    public BackpackTypeWorker? backpackTypeWorker1, backpackTypeWorker2, backpackTypeWorker3;

    BackpackTypeWorker?[] Workers => [backpackTypeWorker1, backpackTypeWorker2, backpackTypeWorker3];

    protected override string Original() => Model.toJSON(model.rules.backpackContent);

    protected override string? Edited() => Model.toJSON(Collect(new EditorCheck()));

    protected override void FillFromRules()
    {
        var contents = model.rules.backpackContent ?? [];
        for (int k = 0; k < 3; k++)
        {
            if (Workers[k] is not { } worker)
                continue;
            worker.kind = k + 1;
            worker.setContent(k < contents.Count ? Model.parseJSON<BackpackContent>(Model.toJSON(contents[k]))! : new BackpackContent());
        }
    }

    public List<BackpackContent> Collect(EditorCheck check) => [.. Workers.Select(w => w?.getContent(check) ?? new BackpackContent())];

    /// <summary>A new, empty prize of a kind, while the backpack has fewer than two of it.</summary>
    public void AddPrize(BackpackTypeWorker worker, string name)
    {
        if (!dataSet || saving || worker.slots.GetValueOrDefault(name)?.Count >= BackpackTypeWorker.MostOfAKind)
            return;
        worker.Relist(name, typed => typed.Add(null));
        ShowChanges();
    }

    public void RemovePrize(BackpackTypeWorker worker, string name, int i) =>
        RemoveAsking(worker.Holds(name, i), () => worker.Relist(name, typed => typed.RemoveAt(i)));

    public void Save()
    {
        if (saving || !dataSet)
            return;
        var check = new EditorCheck();
        var contents = Collect(check);
        StartRoutine(Saving(check, () => model.saveBackpackContentChecked(contents)));
    }
}
