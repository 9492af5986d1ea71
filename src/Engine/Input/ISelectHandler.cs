namespace Brigade.Engine;

/// <summary>Marks a component that can hold the focus; it hears when it gets it.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
