using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The "more" panel of further buttons, opened from the in-game display; its content is laid out by the scene.</summary>
public sealed class MorePanel : AnimatedPanel
{
}
