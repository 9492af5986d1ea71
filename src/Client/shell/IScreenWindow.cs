/// <summary>A window of the game: shown and filled from the model by <c>OpenWindow</c>, hidden by <c>CloseWindow</c>.</summary>
public interface IScreenWindow
{
    void OpenWindow();

    void CloseWindow();
}
