/*
 * Checks small helpers of the foundation code: vector and colour extensions, ForEach, the screen
 * size of a rectangle, and the sound switch of AudioManager. The extension tests are plain input
 * and output. The rectangle and sound tests need a running world, which the board held by the
 * class provides, and the sound test compares what the service says with what that board's
 * preferences hold.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;

namespace Game.Tests.Foundation;

public sealed class HelperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a preference changed by one
    /// case does not reach the next; Dispose then ends that case's board.
    /// </summary>
    private readonly TestWorld _board = TestWorld.Board(seed: 3);

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// The vector is read as a range, X the lower bound and Y the upper, and both bounds belong to
    /// it.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 3f)]
    [InlineData(5f, 5f)]
    public void ClampLimitsToTheRange(float value, float expected) => Assert.Equal(expected, new Vector2(2f, 5f).Clamp(value));

    /// <summary>
    /// The segment runs from the origin to (10, 0). The point (5, 3) projects inside it, at
    /// distance 3. The point (12, 1) projects past the far end, so the result is held at (10, 0)
    /// and the distance is √(2² + 1²) ≈ 2.236. A projection exactly on an end, as for (0, 4), also
    /// counts as nearest to an end.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 5f, 0f, 3f, false)]
    [InlineData(-1f, 2f, 0f, 0f, 2.2360680f, true)]
    [InlineData(12f, 1f, 10f, 0f, 2.2360680f, true)]
    [InlineData(0f, 4f, 0f, 0f, 4f, true)]
    public void NearestPointOnTheSegmentFromTheOrigin(float px, float py, float ex, float ey, float distance, bool endNearest)
    {
        var nearest = new Vector2(10f, 0f).GetNearestPointToVector(new Vector2(px, py), out float d, out bool end);

        Assert.Equal(ex, nearest.X, 0.0001f);
        Assert.Equal(ey, nearest.Y, 0.0001f);
        Assert.Equal(distance, d, 0.0001f);
        Assert.Equal(endNearest, end);
    }

    [Fact]
    public void ComponentReplacementLeavesTheRest()
    {
        var v = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(9f, 2f, 3f), v.WithX(9f));
        Assert.Equal(new Vector3(1f, 9f, 3f), v.WithY(9f));
        Assert.Equal(new Vector3(1f, 2f, 9f), v.WithZ(9f));
        Assert.Equal(new Vector3(8f, 9f, 3f), v.WithXY(8f, 9f));
        Assert.Equal(new Vector3(8f, 2f, 9f), v.WithXZ(8f, 9f));
        Assert.Equal(new Vector3(1f, 8f, 9f), v.WithYZ(8f, 9f));
        Assert.Equal(new Vector2(1f, 3f), v.ToXZ());
        // The flat vector's Y becomes Z here, and the height is 0 unless one is given.
        Assert.Equal(new Vector3(1f, 0f, 2f), new Vector2(1f, 2f).ToXZtoXYZ());
        Assert.Equal(new Vector3(1f, 5f, 2f), new Vector2(1f, 2f).ToXZtoXYZ(5f));
        Assert.Equal(new Vector2(7f, 2f), new Vector2(1f, 2f).WithX(7f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f, 1f).WithAlpha(0.5f));
    }

    [Fact]
    public void ForEachReleasesTheEnumeratorWhenTheActionThrows()
    {
        var source = new Tracked();
        // Throwing at the second of three items leaves the iterator suspended inside its try
        // block, so its finally block runs only if ForEach disposes the enumerator.
        Assert.Throws<InvalidOperationException>(() => source.ForEach(i =>
        {
            if (i == 2)
            {
                throw new InvalidOperationException();
            }
        }));
        Assert.True(source.Disposed);
    }

    [Fact]
    public void SizeInScreenSpaceIsMeasuredBetweenWorldCorners()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Rect", canvas.SceneObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(3f, 2f);
        var size = rect.GetSizeInScreenSpace();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);

        Assert.Equal(Vector3.Distance(corners[1], corners[2]), size.X, 0.0001f);
        Assert.Equal(Vector3.Distance(corners[0], corners[1]), size.Y, 0.0001f);
        // Ties the corner order to the rectangle: corners 1 and 2 span the side of 3 and corners 0
        // and 1 the side of 2.
        Assert.True(size.X > size.Y);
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
            // The fallback of 1 means a missing key would fail here, so the 0 must really have
            // been stored.
            Assert.Equal(0, _board.World.Prefs.GetInt("IsSoundEnable", 1));
            Assert.False(World.Current!.Services.Get<AudioManager>().IsSoundEnable);
            // Writing past the service shows that the switch is read from the store at each use.
            // It raises no event, and a stored 2 reads as off just as 0 does.
            _board.World.Prefs.SetInt("IsSoundEnable", 1);
            Assert.True(World.Current!.Services.Get<AudioManager>().IsSoundEnable);
            _board.World.Prefs.SetInt("IsSoundEnable", 2);
            Assert.False(World.Current!.Services.Get<AudioManager>().IsSoundEnable);

            Assert.Equal([false], heard);
        }
        finally
        {
            // Delegates made from the same method and the same list compare equal, so this removes
            // the handler added above.
            World.Current!.Services.Get<AudioManager>().SoundStateChanged -= heard.Add;
        }
    }

    private sealed class Tracked : IEnumerable<int>
    {
        public bool Disposed { get; private set; }

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                yield return 1;
                yield return 2;
                yield return 3;
            }
            finally
            {
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
