/*
 * Tells a routine's natural end from a stop, since only completed runs are reused.
 */
namespace Doubledeck.Engine;

internal enum RoutineState
{
    Running,
    Completed,
    Stopped,
}
