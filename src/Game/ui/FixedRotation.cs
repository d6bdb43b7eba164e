/*
 * Overwrites the object's rotation with one built from a single angle, at up to three points of
 * the loop: Update, AfterUpdate and PhysicsStep. Each pass has its own switch, on by default, and
 * all end in Apply, so a new angle shows only at the next enabled pass.
 */
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>Holds its object at a fixed angle about the world forward axis, whatever its parents do.</summary>
public sealed class FixedRotation : Component
{
    private float _rotation;
    private bool _refreshInFrame = true;
    private bool _refreshInLateFrame = true;
    private bool _refreshInPhysicsStep = true;

    /// <summary>Degrees about (0, 0, 1).</summary>
    public float Rotation
    {
        get => _rotation;
        set => _rotation = value;
    }

    public bool RefreshInFrame
    {
        get => _refreshInFrame;
        set => _refreshInFrame = value;
    }

    public bool RefreshInLateFrame
    {
        get => _refreshInLateFrame;
        set => _refreshInLateFrame = value;
    }

    public bool RefreshInPhysicsStep
    {
        get => _refreshInPhysicsStep;
        set => _refreshInPhysicsStep = value;
    }

    protected override void Update()
    {
        if (_refreshInFrame)
        {
            Apply();
        }
    }

    protected override void AfterUpdate()
    {
        if (_refreshInLateFrame)
        {
            Apply();
        }
    }

    protected override void PhysicsStep()
    {
        if (_refreshInPhysicsStep)
        {
            Apply();
        }
    }

    /// <summary>
    /// CreateFromAxisAngle takes radians, so 90 degrees is passed as about 1.571; any angle is
    /// accepted, negative or beyond a full turn.
    /// </summary>
    private void Apply() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _rotation * MathF.PI / 180f);
}
