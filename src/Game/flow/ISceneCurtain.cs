using Doubledeck.Engine;

namespace Doubledeck.Game.Flow;

/// <summary>A screen laid over a scene change; the screens make it, the game manager only asks for it.</summary>
public interface ISceneCurtain
{
    /// <summary>Covers the window, loads the scene behind it and uncovers the new scene; false when it cannot cover now.</summary>
    bool CoverLoad(World world, string sceneName, float speed);
}
