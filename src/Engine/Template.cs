using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A builder of fresh object trees. Copying a template runs its builder in the given world, under the
/// parent if there is one; the lifecycle calls of the new tree wait until the builder has wired every field.
/// </summary>
public sealed class Template<T>(Func<World, SceneObject?, T> build) where T : Component
{
    /// <summary>Copies the template under <paramref name="parent"/>, in its world.</summary>
    public T Instantiate(SceneObject parent) => Instantiate(parent.World, parent);

    public T Instantiate(World world, SceneObject? parent = null)
    {
        using (world.BeginConstruction())
        {
            return build(world, parent);
        }
    }

    /// <summary>Copies the template at a world position and rotation.</summary>
    public T Instantiate(World world, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using (world.BeginConstruction())
        {
            var made = build(world, parent);
            made.Transform.Position = position;
            made.Transform.Rotation = rotation;
            return made;
        }
    }
}
