using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>Spins its object about a world axis at a speed drawn when it is created.</summary>
public sealed class RotateAnim : Component
{
    public enum Direction
    {
        Clockwise = 0,
        AntiClockwise = 1,
        Random = 2,
    }

    private Vector3 _axis = Vector3.UnitZ;
    private Direction _direction = Direction.Random;
    private Vector2 _minAndMaxMag = new(-0.25f, 0.25f);
    private float _velocity;

    public Vector3 Axis
    {
        get => _axis;
        set => _axis = value;
    }

    public Direction SpinDirection
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>The range of the spin speed, in turns per second.</summary>
    public Vector2 MinAndMaxMag
    {
        get => _minAndMaxMag;
        set => _minAndMaxMag = value;
    }

    /// <summary>The signed spin speed in turns per second.</summary>
    public float Velocity => _velocity;

    protected override void OnCreated()
    {
        var random = World.Random;
        float speed = random.Range(MathF.Min(_minAndMaxMag.X, _minAndMaxMag.Y), MathF.Max(_minAndMaxMag.X, _minAndMaxMag.Y));
        _velocity = _direction switch
        {
            Direction.Clockwise => speed,
            Direction.AntiClockwise => -speed,
            _ => random.Value() > 0.5f ? speed : -speed,
        };
    }

    protected override void Update()
    {
        if (_axis.LengthSquared() <= 0f)
        {
            return;
        }

        float radians = _velocity * 2f * MathF.PI * World.Time.DeltaTime;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(_axis), radians);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation, turn));
    }
}
