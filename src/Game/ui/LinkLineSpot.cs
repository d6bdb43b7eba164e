using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>
/// While its panel is up, gives the "could not open the link" line a place between two of the panel's
/// buttons, where it covers none of them; near the top it would lie across the first ones.
/// </summary>
public sealed class LinkLineSpot : Component
{
    private RectTransform? _above;
    private RectTransform? _below;

    public void Configure(RectTransform above, RectTransform below)
    {
        _above = above;
        _below = below;
    }

    /// <summary>Halfway between the two buttons, in the world.</summary>
    public Vector3? At => _above != null && _below != null ? (_above.WorldCenter + _below.WorldCenter) / 2f : null;

    protected override void OnActivated()
    {
        if (Toast() is { } toast)
        {
            toast.LinkSpot = this;
        }
    }

    protected override void OnDeactivated() => Leave();

    protected override void OnDestroyed() => Leave();

    private void Leave()
    {
        if (Toast() is { } toast && ReferenceEquals(toast.LinkSpot, this))
        {
            toast.LinkSpot = null;
        }
    }

    private ScreenShotToast? Toast() => World.Services.Find<SharedUIManager>()?.Toast;
}
