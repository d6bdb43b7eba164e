/*
 * Selects what resumes a waiting routine; EndOfFrame is stepped in a separate pass.
 */
namespace Doubledeck.Engine;

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Routine,
}
