using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The career statistics panel, opened from the more panel or with S; its figures and chart are laid out by the scene.</summary>
public sealed class StatsPanel : AnimatedPanel
{
    public ScoreChart? Chart { get; internal set; }

    /// <summary>Chooses the bar at <paramref name="index"/> and starts the keyboard focus on it as the panel comes up; -1 leaves the focus to the player again.</summary>
    public void FocusBar(int index)
    {
        if (GetComponent<FocusScope>() is { } scope)
        {
            scope.DefaultFocus = index >= 0 ? Chart?.Choose(index) : null;
        }
    }
}
