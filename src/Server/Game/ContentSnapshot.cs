using GameModel;

namespace Brigade.Server.Game;

/// <summary>The content in force at one moment: the rules, their reply text, and the text tables.</summary>
public sealed record ContentSnapshot(Rules Rules, string RulesJson, TextTables Texts);
