namespace Game.LevelTools;

/// <summary>The designer's report on a layout, in one line, and the budget the shipped pack would give it (-1: none).</summary>
public sealed record LevelReport(string Text, int SuggestedBudget);
