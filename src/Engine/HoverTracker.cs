using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>The click target under the pointer while nothing is held, for the hover look; tested only when the pointer moves.</summary>
internal sealed class HoverTracker(World world, UiHitTest hits)
{
    private Vector2 _testedAt = new(float.NaN);
    private SceneObject? _target;

    public SceneObject? Target
    {
        get => _target;
        private set
        {
            // Buttons look lit from this, so a change of it changes the picture.
            if (_target != value)
            {
                _target = value;
                world.NotePictureChanged();
            }
        }
    }

    /// <summary>Whether the pointer is elsewhere than where the hover was last tested, so a still pointer costs nothing.</summary>
    public bool Moved(Input input) => input.PointerPosition != _testedAt;

    public void Update(Input input, Vector2 pointer)
    {
        _testedAt = input.PointerPosition;
        Target = input.PointerHeld && !input.RawPointerReleased ? null : hits.ClickTargetAt(pointer);
    }
}
