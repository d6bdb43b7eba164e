/*
 * Selects the steps ScriptRunner runs for an action; Quit ends the script.
 */
namespace Doubledeck.Driving;

public enum ScriptActionKind
{
    DragDrawerToStack,
    DragBombToStack,
    DragDrawerToDiscard,
    DragDrawerToPoint,
    Click,
    Key,
    Type,
    Wait,
    Settle,
    Quit,
}
