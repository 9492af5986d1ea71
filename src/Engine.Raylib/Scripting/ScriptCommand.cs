namespace Brigade.Engine.Raylib.Scripting;

/// <summary>
/// One line of a scripted session. <see cref="Target"/> is the object (path or name) of a click,
/// the start of a drag, the text typed, the key name or the screenshot file; <see cref="DragTo"/> the end of a drag.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Target = "", string DragTo = "", float Amount = 0);
