using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>Finds the UI element under a world point that takes presses, and the one above it that handles clicks.</summary>
internal sealed class UiHitTest(List<Canvas> canvases)
{
    private readonly List<SceneObject> _candidates = new();

    /// <summary>The topmost UI element under a world point that takes presses, or null.</summary>
    public SceneObject? At(Vector2 worldPoint)
    {
        _candidates.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled)
            {
                Collect(canvases[i].Transform);
            }
        }

        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            var rect = _candidates[i].Transform.Rect;
            if (rect != null && rect.ContainsWorldPoint(worldPoint))
            {
                return _candidates[i];
            }
        }

        return null;
    }

    /// <summary>The click target under a world point: the nearest object at or above the hit that handles clicks.</summary>
    public SceneObject? ClickTargetAt(Vector2 worldPoint) => ClickTargetOf(At(worldPoint));

    /// <summary>The nearest object at or above the hit that handles clicks.</summary>
    public static SceneObject? ClickTargetOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if ((components[i] is Button || components[i] is IPointerClickHandler) && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private void Collect(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((components[i] is Graphic { RaycastTarget: true } || components[i] is Button) && components[i].IsActiveAndEnabled)
            {
                _candidates.Add(obj);
                break;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }
}
