namespace Doubledeck.Engine;

/// <summary>A component that hears clicks on its object's UI rectangle.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
