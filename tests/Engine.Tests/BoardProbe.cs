using Doubledeck.Engine;

namespace Engine.Tests;

/// <summary>Plays the board's part: reads the pointer every frame and asks the point query on a press, as the game's drag code does.</summary>
public sealed class BoardProbe : Component
{
    public List<string> Seen { get; } = new();

    protected internal override void Update()
    {
        var input = World.Input;
        if (input.PointerPressed)
        {
            var point = World.MainCamera!.ScreenToWorld(input.PointerPosition);
            var hit = Colliders.At(World, new System.Numerics.Vector2(point.X, point.Y));
            Seen.Add("press:" + (hit?.SceneObject.Name ?? "none"));
        }

        if (input.PointerReleased)
        {
            Seen.Add("release");
        }
    }
}
