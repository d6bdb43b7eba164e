using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>Keeps its object at a fixed offset from a target, in step with the physics steps.</summary>
public sealed class Follower : Component
{
    private SceneObject? _target;
    private Vector3 _offset;

    public SceneObject? Target
    {
        get => _target;
        set => _target = value;
    }

    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    protected override void PhysicsStep()
    {
        if (SceneObject.IsLive(_target))
        {
            Transform.Position = _target!.Transform.Position + _offset;
        }
    }
}
