/*
 * Checks that FolderLock.MeansHeld sorts error numbers by platform, and that TryTake refuses a
 * folder until the lock already on it is disposed.
 */
using Doubledeck.Engine;

namespace Engine.Tests;

public sealed class FolderLockTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("doubledeck-lock-");

    /// <summary>
    /// Runs after the test body, whose using statements have released their locks by then.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>The same number means a held lock on one system and something else on another.</summary>
    [Theory]
    [InlineData(LockPlatform.Linux, 11, true)]
    [InlineData(LockPlatform.Linux, 35, false)]
    [InlineData(LockPlatform.Linux, 13, false)]
    [InlineData(LockPlatform.Bsd, 35, true)]
    [InlineData(LockPlatform.Bsd, 11, false)]
    [InlineData(LockPlatform.Windows, unchecked((int)0x80070020), true)]
    [InlineData(LockPlatform.Windows, unchecked((int)0x80070021), true)]
    [InlineData(LockPlatform.Windows, unchecked((int)0x80070005), false)]
    [InlineData(LockPlatform.Windows, 11, false)]
    public void AHeldLockIsKnownByThePlatformsOwnError(LockPlatform platform, int hresult, bool held)
    {
        Assert.Equal(held, FolderLock.MeansHeld(hresult, platform));
    }

    [Fact]
    public void ASecondTakeOfAHeldFolderIsRefusedUntilTheFirstLetsGo()
    {
        using (var first = FolderLock.TryTake(_dir.FullName))
        {
            Assert.True(first?.IsHeld);
            // Refusal is a null result rather than an exception, and it applies even within the
            // same process.
            Assert.Null(FolderLock.TryTake(_dir.FullName));
        }

        // The first lock was disposed at the end of the block above, so the same folder can be
        // taken again.
        using var again = FolderLock.TryTake(_dir.FullName);
        Assert.True(again?.IsHeld);
    }
}
