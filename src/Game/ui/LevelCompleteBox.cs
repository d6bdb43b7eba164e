using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>A box that bursts into its effect and disappears.</summary>
public sealed class LevelCompleteBox : Component
{
    private Template<Component>? _effect;

    public void Configure(Template<Component> effect) => _effect = effect;

    public void Complete()
    {
        _effect?.Instantiate(Transform.Position, Quaternion.Identity);
        SceneObject.DestroyDeferred(SceneObject);
    }
}
