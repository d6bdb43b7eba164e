namespace Doubledeck.Tests.Window;

/// <summary>A theory that opens a window under a virtual display: skipped where its tools are missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = DisplayTools.SkipReason(tools.Length == 0 ? [DisplayTools.Xvfb] : tools);
}
