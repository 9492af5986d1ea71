using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// What every content editor does alike. It edits a copy of its part of the rules, so leaving without saving
/// keeps the rules as they were and no other screen sees unsaved edits; it lists what the copy changes,
/// reverts to the rules, checks its number fields before sending, and tells the server's answer: saved, or
/// the reason and the field. A save refused because the rules changed meanwhile offers to read them again.
/// </summary>
public abstract class AdminEditorScene : SceneComponent
{
    public Label? message;
    public Label? changes;
    public PreloaderAmination? preloader;
    public Button? reloadButton;
    public AdminConfirmWindow? confirm;

    /// <summary>The rules are here and the fields are filled.</summary>
    public bool dataSet;

    /// <summary>A save is under way.</summary>
    public bool saving;

    protected static Model model => GameManager.Instance.model;

    /// <summary>The JSON of the edited part as the rules hold it.</summary>
    protected abstract string Original();

    /// <summary>The JSON of the edited part as the fields have it, or null while they do not read.</summary>
    protected abstract string? Edited();

    /// <summary>Fills the copy and the fields from the rules.</summary>
    protected abstract void FillFromRules();

    /// <summary>The editor's name of a field the server named, or the server's own name.</summary>
    protected virtual string FieldName(string serverField) => serverField;

    protected override void Start() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        preloader?.Activate();
        Say(AdminEditorText.Loading);
        yield return model.loadRules();
        preloader?.Deactivate();
        if (model.rules.cardTypes is null)
        {
            Say(AdminEditorText.NoRules, model.protocolError);
            yield break;
        }
        FillFromRules();
        dataSet = true;
        Say("");
        ShowChanges();
    }

    /// <summary>The list of what the fields change against the rules.</summary>
    public List<string> Changes() => dataSet && Edited() is { } edited ? JsonChanges.Between(Original(), edited) : [];

    public void ShowChanges()
    {
        if (!changes)
            return;
        var list = Changes();
        changes!.Text = list.Count == 0
            ? AdminEditorText.T(AdminEditorText.NoChanges)
            : AdminEditorText.T(AdminEditorText.Changes) + "\n" + string.Join("\n", list.Take(8)) + (list.Count > 8 ? "\n…" : "");
    }

    /// <summary>Drops every unsaved edit: the fields show the rules again.</summary>
    public void Revert()
    {
        if (!dataSet || saving)
            return;
        FillFromRules();
        Say(AdminEditorText.Reverted);
        ShowChanges();
    }

    /// <summary>Reads the rules again from the server (after another administrator's save) and fills the fields from them.</summary>
    public void Reload()
    {
        if (!saving)
            StartRoutine(Reloading());
    }

    IEnumerator Reloading()
    {
        saving = true;
        preloader?.Activate();
        yield return model.reloadRules();
        preloader?.Deactivate();
        saving = false;
        reloadButton?.SceneObject.SetActive(false);
        if (model.protocolError.Length > 0)
        {
            Say(AdminEditorText.NoRules, model.protocolError);
            yield break;
        }
        FillFromRules();
        Say(AdminEditorText.Reloaded);
        ShowChanges();
    }

    /// <summary>
    /// Removes a row of a list: at once when the row holds nothing, after one question when its numbers would be
    /// lost. Either way only the copy changes until the save.
    /// </summary>
    protected void RemoveAsking(bool holds, Action remove)
    {
        if (!dataSet || saving)
            return;
        void Removed()
        {
            remove();
            ShowChanges();
        }
        if (holds && confirm)
            confirm!.Ask(AdminEditorText.T(AdminEditorText.RemoveRow), Removed);
        else
            Removed();
    }

    public void Back() => AdminEditorsMenu.Leave();

    /// <summary>Shows base texts one after another in the status line, each in the player's language.</summary>
    protected void Say(params string[] parts)
    {
        if (message)
            message!.Text = string.Join(" ", parts.Where(p => p.Length > 0).Select(AdminEditorText.T));
    }

    /// <summary>
    /// The save: refused on the spot when a field does not read, otherwise sent, and its answer shown. Only
    /// a save the server took is "saved"; the fields keep what was typed either way.
    /// </summary>
    protected IEnumerator Saving(EditorCheck check, Func<IEnumerator> request, Action? saved = null)
    {
        if (!check.Ok)
        {
            Say(AdminEditorText.NotSaved);
            if (message)
                message!.Text += ": " + check.Describe();
            yield break;
        }
        saving = true;
        preloader?.Activate();
        Say(AdminEditorText.Saving);
        yield return request();
        preloader?.Deactivate();
        saving = false;
        var result = model.editorSaveResult;
        if (result is null)
        {
            Say(AdminEditorText.NotSaved, model.protocolError);
        }
        else if (result.ok())
        {
            saved?.Invoke();
            Say(AdminEditorText.Saved);
        }
        else
        {
            Say(AdminEditorText.NotSaved);
            if (message)
                message!.Text += ": " + (string.IsNullOrEmpty(result.field) ? "" : FieldName(result.field) + ": ") + AdminEditorText.T(result.error ?? "");
            reloadButton?.SceneObject.SetActive(result.field == "version");
        }
        ShowChanges();
    }
}
