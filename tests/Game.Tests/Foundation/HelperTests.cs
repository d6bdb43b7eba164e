/*
 * Checks component replacement on vectors and colours, and the sound switch of AudioManager. The
 * switch test sets the value through World.Current and looks for it in the preferences of _board,
 * so both must be the same world. xUnit builds a new instance for each test, which gives each its
 * own board and disposes it afterwards.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;

namespace Game.Tests.Foundation;

public sealed class HelperTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board(seed: 3);

    public void Dispose() => _board.Dispose();

    [Fact]
    public void ComponentReplacementLeavesTheRest()
    {
        var v = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 9f, 3f), v.WithY(9f));
        Assert.Equal(new Vector3(1f, 2f, 9f), v.WithZ(9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f, 1f).WithAlpha(0.5f));
    }

    [Fact]
    public void SoundSwitchLivesInTheStoreAndReportsOnlyChanges()
    {
        var heard = new List<bool>();
        World.Current!.Services.Get<AudioManager>().SoundStateChanged += heard.Add;
        try
        {
            Assert.True(World.Current!.Services.Get<AudioManager>().IsSoundEnable);
            World.Current!.Services.Get<AudioManager>().IsSoundEnable = true;
            World.Current!.Services.Get<AudioManager>().IsSoundEnable = false;
            Assert.Equal(0, _board.World.Prefs.GetInt("IsSoundEnable", 1));
            Assert.False(World.Current!.Services.Get<AudioManager>().IsSoundEnable);
            // Written past the setter: the getter has to read the store afresh, and no event
            // follows.
            _board.World.Prefs.SetInt("IsSoundEnable", 1);
            Assert.True(World.Current!.Services.Get<AudioManager>().IsSoundEnable);
            // A stored 2 reads as off, so the getter does not take any non-zero number for on.
            _board.World.Prefs.SetInt("IsSoundEnable", 2);
            Assert.False(World.Current!.Services.Get<AudioManager>().IsSoundEnable);

            // Setting true while already on raised nothing, and neither did the two direct writes.
            Assert.Equal([false], heard);
        }
        finally
        {
            World.Current!.Services.Get<AudioManager>().SoundStateChanged -= heard.Add;
        }
    }
}
