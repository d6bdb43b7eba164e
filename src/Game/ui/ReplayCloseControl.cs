using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The replay's close mark, for the mouse: a click handler rather than a button, so the focus never
/// lands on it and Space and the arrows stay the replay's own.
/// </summary>
public sealed class ReplayCloseControl : Component, IPointerClickHandler
{
    private ReplayDirector? _director;

    public void Configure(ReplayDirector director) => _director = director;

    public void OnPointerClick() => _director?.Close();
}
