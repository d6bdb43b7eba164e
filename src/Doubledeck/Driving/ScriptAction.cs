namespace Doubledeck.Driving;

/// <summary>One line of an action script.</summary>
public sealed record ScriptAction(int Line, ScriptActionKind Kind, int Stack = 0, float X = 0f, float Y = 0f, string Name = "", float Seconds = 0f);
