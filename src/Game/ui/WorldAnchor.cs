using System.Numerics;
using Doubledeck.Engine;

/// <summary>Keeps a UI rectangle over a point of the board, whatever the window's shape.</summary>
public sealed class WorldAnchor : Component
{
    public Vector3 WorldPoint { get; set; }

    /// <summary>Where the rectangle's centre sits from the point, in world units: beside a board part rather than over it.</summary>
    public Vector3 Offset { get; set; }

    protected override void AfterUpdate() => Transform.Position = WorldPoint + Offset;
}
