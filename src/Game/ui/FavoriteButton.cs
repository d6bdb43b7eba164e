using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>A second way to the store page, kept on the more panel.</summary>
public sealed class FavoriteButton : Component, IPointerClickHandler
{
    public void OnPointerClick() => _ = RatingButton.OpenUrl(World);
}
