
/*
 * Runs the inherited label check in a 1080 by 1920 window.
 */
namespace Doubledeck.Tests.Window;

public sealed class LargeWindowLabelFitTests(ITestOutputHelper output) : LabelFitTests(output, 1080, 1920);
