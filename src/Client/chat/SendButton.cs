using Brigade.Engine;

/// <summary>
/// The chat's send control: hands the input's text to <see cref="onSend"/>. The input is emptied by whoever sends,
/// once the server took the line, so a refused line stays to be mended.
/// </summary>
public sealed class SendButton : SceneComponent
{
    public UIEvent<string> onSend { get; } = new();
    public InputField? _InputField;

    public void Send()
    {
        if (_InputField is not null)
            onSend.Invoke(_InputField.Text);
    }
}
