using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>Keeps a UI rectangle over a point of the board, whatever the window's shape.</summary>
public sealed class WorldAnchor : Component
{
    private Vector3 _placedAt = new(float.NaN);
    private Matrix4x4 _placedUnder;
    private Vector3 _placedLocal;

    public Vector3 WorldPoint { get; set; }

    /// <summary>Where the rectangle's centre sits from the point, in world units: beside a board part rather than over it.</summary>
    public Vector3 Offset { get; set; }

    protected override void AfterUpdate()
    {
        var target = WorldPoint + Offset;
        var under = Transform.Parent?.WorldMatrix ?? Matrix4x4.Identity;
        // The same point under an unmoved parent lands where it did: the inversion is skipped on a still board.
        if (target == _placedAt && under == _placedUnder && Transform.LocalPosition == _placedLocal)
        {
            return;
        }

        Transform.Position = target;
        _placedAt = target;
        _placedUnder = under;
        _placedLocal = Transform.LocalPosition;
    }
}
