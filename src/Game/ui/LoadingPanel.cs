using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The loading screen laid over a scene change; its speed is the playback speed of its animations.</summary>
public sealed class LoadingPanel : AnimatedPanel, ISceneCurtain
{
    private float _speed = 1f;

    public float Speed
    {
        get => Anim?.Speed ?? _speed;
        set
        {
            _speed = value;
            if (Anim != null)
            {
                Anim.Speed = value;
            }
        }
    }

    public bool CoverLoad(World world, string sceneName, float speed)
    {
        if (!IsLive(this) || Showing)
        {
            return false;
        }

        Speed = speed;
        Show(true, () =>
        {
            world.Scenes.Load(sceneName);
            // The panel survives the load; it hides over the new scene once that is built.
            void HideOnLoaded(string loaded)
            {
                world.Scenes.Loaded -= HideOnLoaded;
                if (Showing && CurrentShowState != ShowState.HideAnimation)
                {
                    Hide(true, null);
                }
            }

            world.Scenes.Loaded += HideOnLoaded;
        });
        return true;
    }
}
