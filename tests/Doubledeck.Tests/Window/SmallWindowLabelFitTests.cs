
/*
 * Runs what it inherits from LabelFitTests with 540 and 960.
 */
namespace Doubledeck.Tests.Window;

public sealed class SmallWindowLabelFitTests(ITestOutputHelper output) : LabelFitTests(output, 540, 960);
