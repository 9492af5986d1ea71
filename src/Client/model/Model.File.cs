namespace GameModel;

public sealed partial class Model
{
    /// <summary>Writes the model file (the password goes to the credential store, never into the file).</summary>
    public void saveModel() => services.SaveModel(this);

    void savePassword() => services.SavePassword(me().pass);
}
