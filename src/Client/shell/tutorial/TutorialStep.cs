/// <summary>One tutorial scene's frame: its picture (a file of the game's art), its base text and the control it offers.</summary>
public sealed record TutorialStep(int Scene, string Picture, string Text, TutorialStepAction Action = TutorialStepAction.None);
