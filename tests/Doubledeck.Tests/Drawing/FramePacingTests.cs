using Doubledeck.Backend;

namespace Doubledeck.Tests.Drawing;

/// <summary>The window's beat: a frame on time sleeps out its period, a late one is followed at once and never costs a frame.</summary>
public sealed class FramePacingTests
{
    private const long Period = 1000;

    [Theory]
    [InlineData(300, 700, 1000)]
    [InlineData(999, 1, 1000)]
    [InlineData(1400, 0, 1000)]
    [InlineData(2100, 0, 2100)]
    [InlineData(-1500, 0, -1500)]
    public void TheSleepAfterAFrameKeepsTheBeatWithoutLosingOne(long took, long sleeps, long nextStart)
    {
        long deadline = 0;
        Assert.Equal(sleeps, FramePresenter.SleepTicks(ref deadline, took, Period));
        Assert.Equal(nextStart, deadline);
    }

    [Fact]
    public void FramesThatEachRunLongRunBackToBack()
    {
        // 1.2 periods of work a frame: the old beat slept a whole period after each, halving the frame rate.
        long deadline = 0, now = 0, slept = 0;
        for (int frame = 0; frame < 50; frame++)
        {
            now += 1200;
            long sleep = FramePresenter.SleepTicks(ref deadline, now, Period);
            slept += sleep;
            now += sleep;
        }

        Assert.Equal(0, slept);
    }

    [Fact]
    public void ASleepThatEndsEarlyKeepsTheBeat()
    {
        // Each sleep ends 4 % of a period early and the frames that follow draw nothing and take almost no
        // time, as a still board in a scripted run does: taking the early wake for a clock set back ran
        // such frames at about 80 a second.
        long deadline = 0, now = 0;
        const int Frames = 600;
        for (int frame = 0; frame < Frames; frame++)
        {
            now += 5;
            now += Math.Max(0, FramePresenter.SleepTicks(ref deadline, now, Period) - 40);
        }

        Assert.InRange(now, (Frames - 2) * Period, (Frames + 1) * Period);
    }
}
