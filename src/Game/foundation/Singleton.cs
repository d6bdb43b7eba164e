using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// The base of components that exist once for the whole run of a world: the first one made becomes
/// <see cref="Instance"/> and survives scene loads; any later copy removes its own object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly WorldLocal<T> Slot = new();

    /// <summary>The live instance of the current world; one whose object was destroyed counts as none.</summary>
    public static T? Instance
    {
        get => Slot.Value is { } instance && IsLive(instance) ? instance : null;
        set => Slot.Value = value;
    }

    protected override void OnCreated()
    {
        var instance = Slot.Get(World);
        if (!IsLive(instance))
        {
            Slot.Set(World, (T)this);
            var root = Transform;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            root.SceneObject.SurvivesSceneLoads = true;
            OnInit();
        }
        else if (instance != this)
        {
            SceneObject.DestroyDeferred(SceneObject);
        }
    }

    /// <summary>Called once, on the component that becomes the instance.</summary>
    protected virtual void OnInit()
    {
    }
}
