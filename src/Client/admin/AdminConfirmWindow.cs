using Brigade.Engine;

/// <summary>A question before a change that cannot be taken back: yes runs it, no (or Esc) closes the window.</summary>
public sealed class AdminConfirmWindow : SceneComponent
{
    public Label? question;
    public UiModalWindow? modal;
    Action? _yes;

    /// <summary>Asks <paramref name="text"/> (already in the administrator's language) and runs <paramref name="yes"/> on yes.</summary>
    public void Ask(string text, Action yes)
    {
        _yes = yes;
        if (question is not null)
        {
            question.Text = text;
        }
        modal?.Open();
    }

    public void Yes()
    {
        var run = _yes;
        _yes = null;
        modal?.Close();
        run?.Invoke();
    }

    public void No()
    {
        _yes = null;
        modal?.Close();
    }
}
