namespace Brigade.Engine;

/// <summary>
/// A field value that knows how to copy itself when its component's object tree is instantiated
/// (an event with listeners, for example). <c>remap</c> turns a reference into the tree into its copy.
/// </summary>
public interface IInstantiateRemap
{
    object CopyForInstantiate(Func<object?, object?> remap);
}
