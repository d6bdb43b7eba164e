using Doubledeck.Engine;

/// <summary>
/// The base of components that exist once for the whole run: the first one made becomes
/// <see cref="Instance"/> and survives scene loads; any later copy removes its own object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The live instance; one whose object was destroyed counts as none.</summary>
    public static T? Instance
    {
        get => IsLive(_instance) ? _instance : null;
        set => _instance = value;
    }

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            Instance = (T)this;
            var root = Transform;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            root.SceneObject.SurvivesSceneLoads = true;
            OnInit();
        }
        else if (Instance != this)
        {
            SceneObject.DestroyDeferred(SceneObject);
        }
    }

    /// <summary>Called once, on the component that becomes the instance.</summary>
    protected virtual void OnInit()
    {
    }
}
