/*
 * Lets callers run an object's set-up and read its state without knowing its type.
 */
namespace Doubledeck.Game.Foundation;

public interface IInitializable
{
    bool Initialized { get; }

    void Init();
}
