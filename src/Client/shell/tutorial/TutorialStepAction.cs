/// <summary>What the control of a tutorial frame does, when the frame has one.</summary>
public enum TutorialStepAction
{
    None,
    /// <summary>Opens the gift backpack, which moves the tutorial on after its last card.</summary>
    OpenBackpack,
    /// <summary>Opens the starter-pack offer.</summary>
    StarterPack,
}
