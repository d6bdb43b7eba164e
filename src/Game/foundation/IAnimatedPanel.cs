namespace Doubledeck.Game.Foundation;

/// <summary>Something that can be shown and hidden, with or without its animation.</summary>
public interface IAnimatedPanel
{
    event Action<object, bool>? ShowStateChanged;

    bool Showing { get; }

    ShowState CurrentShowState { get; }

    void Show(bool animate, Action? completed);

    void Hide(bool animate, Action? completed);
}
