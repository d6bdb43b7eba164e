using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>The run-long components: registered with their world's services and kept across scene loads.</summary>
public static class RunLong
{
    /// <summary>Registers <paramref name="component"/> as its world's one <typeparamref name="T"/> and keeps its whole object tree across scene loads.</summary>
    public static void Register<T>(T component) where T : Component
    {
        component.World.Services.Add(component);
        var root = component.Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        root.SceneObject.SurvivesSceneLoads = true;
    }
}
