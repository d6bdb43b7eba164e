/*
 * Carries a finished process's exit code and texts to the asserts.
 */
namespace Doubledeck.Tests.Window;

internal sealed record ProcessResult(int ExitCode, string Output, string Error);
