/*
 * Exercises WindowState without opening a window: Write and Read on a file in a temporary folder,
 * and IsOnAnyMonitor on made-up monitor rectangles. Read reports trouble through the Log it is
 * given, which ends up in _logText, so a test can judge both the returned state and the warnings.
 * xUnit creates a new instance for each case, so folder and log start out empty, and Dispose
 * removes the folder afterwards.
 */
using Doubledeck.Backend;
using Doubledeck.Engine;

namespace Doubledeck.Tests.Window;

/// <summary>The window's own state file beside the save file: written and read back, and what a damaged one does.</summary>
public sealed class WindowStateTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("doubledeck-windowstate-").FullName;
    private readonly StringWriter _logText = new();

    private string StatePath => Path.Combine(_folder, WindowState.FileName);

    /// <summary>
    /// Each access makes a new Log, but they share one writer, so the text of several reads in a
    /// test adds up.
    /// </summary>
    private Log Log => new(_logText);

    [Fact]
    public void WrittenStateReadsBackTheSameAndLeavesNoTemporaryFile()
    {
        // The negative x matters: a monitor left of the main one has such coordinates, and they
        // must survive the round trip.
        var state = new WindowState(-1200, 40, 720, 1280, true);
        state.Write(StatePath);

        Assert.Equal(state, WindowState.Read(StatePath, Log));
        // Listing the whole folder also catches a leftover temporary file.
        Assert.Equal(["window.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal("", _logText.ToString());
    }

    [Fact]
    public void AMissingFileIsNoStateAndNoWarning()
    {
        Assert.Null(WindowState.Read(StatePath, Log));
        Assert.Equal("", _logText.ToString());
    }

    /// <summary>
    /// In order: an object cut short, plain text, text where a number belongs, a missing x, an
    /// array instead of an object, and a width too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1,\"y\":2,\"width\":300")]
    [InlineData("not json")]
    [InlineData("{\"x\":\"left\",\"y\":2,\"width\":300,\"height\":400}")]
    [InlineData("{\"y\":2,\"width\":300,\"height\":400}")]
    [InlineData("[1,2,3,4]")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":99999999999,\"height\":400}")]
    public void AnUnreadableFileIsIgnoredWithOneWarningAndKept(string text)
    {
        File.WriteAllText(StatePath, text);

        Assert.Null(WindowState.Read(StatePath, Log));
        string[] lines = _logText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("warn: ", lines[0], StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(StatePath));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    public void WhatIsNotAFileIsNeverReadAndAWriteReplacesOnlyTheLink(string target)
    {
        // Attribute arguments must be constants, so "folder" stands for a directory that can only
        // be created once the test runs.
        if (target == "folder")
        {
            target = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        }

        File.CreateSymbolicLink(StatePath, target);

        Assert.Null(WindowState.Read(StatePath, Log));
        Assert.Contains("is a link to a", Assert.Single(_logText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);

        // The temporary name is occupied by a link too. A write that followed it would send the
        // state to /dev/null, and the read at the end would find nothing.
        File.CreateSymbolicLink(StatePath + ".tmp", "/dev/null");
        new WindowState(1, 2, 300, 400, false).Write(StatePath);
        // A null LinkTarget shows that the path is no longer a link.
        Assert.Null(new FileInfo(StatePath).LinkTarget);
        Assert.False(RegularFile.Exists(StatePath + ".tmp"));
        Assert.Equal(new WindowState(1, 2, 300, 400, false), WindowState.Read(StatePath, Log));
    }

    /// <summary>
    /// A size outside the limits is pulled to the nearest one and the state still counts, unlike a
    /// number that does not fit an integer, which makes the whole file unreadable.
    /// </summary>
    [Theory]
    [InlineData(10, 20, WindowState.MinWidth, WindowState.MinHeight)]
    [InlineData(-5, 0, WindowState.MinWidth, WindowState.MinHeight)]
    [InlineData(100000, 90000, WindowState.MaxSide, WindowState.MaxSide)]
    [InlineData(800, 600, 800, 600)]
    public void SizesReadBackClamped(int width, int height, int expectedWidth, int expectedHeight)
    {
        File.WriteAllText(StatePath, $"{{\"x\":5,\"y\":6,\"width\":{width},\"height\":{height},\"fullscreen\":false}}");

        var state = WindowState.Read(StatePath, Log);

        Assert.Equal(new WindowState(5, 6, expectedWidth, expectedHeight, false), state);
    }

    /// <summary>
    /// The window is 540 wide. At x = 1850 it keeps 70 pixels on the first monitor and counts, at
    /// 1900 only 20 and does not; at -480 it keeps 60. At (2000, 100) its top edge lies above the
    /// second monitor, which starts at y = 200. At y = 1070 just 10 pixels of height are left, and
    /// at -30 the top edge is out of reach.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1850, 100, true)]
    [InlineData(1900, 100, false)]
    [InlineData(-480, 100, true)]
    [InlineData(2000, 100, false)]
    [InlineData(-600, 100, false)]
    [InlineData(100, 1070, false)]
    [InlineData(100, -30, false)]
    [InlineData(2500, 300, true)]
    public void APlaceCountsOnlyWhenItsTopEdgeCanBeGrabbedOnAMonitor(int x, int y, bool expected)
    {
        // Two monitors side by side, the second lower and smaller.
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 200, 1280, 1024)];

        Assert.Equal(expected, new WindowState(x, y, 540, 960, false).IsOnAnyMonitor(monitors));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
