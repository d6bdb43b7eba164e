using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A builder of fresh object trees. Copying a template runs its builder in the world of the parent
/// (else the current one); the lifecycle calls of the new tree wait until the builder has wired every field.
/// </summary>
public sealed class Template<T>(Func<SceneObject?, T> build) where T : Component
{
    public T Instantiate(SceneObject? parent = null)
    {
        using (WorldOf(parent).BeginConstruction())
        {
            return build(parent);
        }
    }

    /// <summary>Copies the template at a world position and rotation.</summary>
    public T Instantiate(Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using (WorldOf(parent).BeginConstruction())
        {
            var made = build(parent);
            made.Transform.Position = position;
            made.Transform.Rotation = rotation;
            return made;
        }
    }

    private static World WorldOf(SceneObject? parent) =>
        parent?.World ?? World.Current ?? throw new InvalidOperationException("No world is running.");
}
