using System.Runtime.CompilerServices;

namespace Doubledeck.Tests.Window;

/// <summary>A fact that opens a window under a virtual display: skipped where its tools are missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    /// <param name="tools">The programs it runs; Xvfb alone when none are named.</param>
    public WindowFactAttribute(string[]? tools = null, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) =>
        Skip = DisplayTools.SkipReason(tools is null or [] ? [DisplayTools.Xvfb] : tools);
}
