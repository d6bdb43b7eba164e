using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The career statistics panel, opened from the more panel or with S; its figures and chart are laid out by the scene.</summary>
public sealed class StatsPanel : AnimatedPanel
{
}
