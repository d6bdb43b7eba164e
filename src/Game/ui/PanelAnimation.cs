using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The "Show" and "Hide" states every panel plays: the body grows from a little smaller while the
/// panel's graphics fade in, and the reverse. Colours keep their hue; only alpha is scaled.
/// </summary>
public static class PanelAnimation
{
    public const float DefaultSeconds = 0.22f;
    private const float StartScale = 0.86f;

    /// <summary>Adds an animator with both states to the panel object; the fade covers everything under it.</summary>
    public static Animator Attach(SceneObject panel, Transform? body, float seconds = DefaultSeconds)
    {
        var animator = panel.AddComponent<Animator>();
        var fader = new GraphicFader(panel);
        animator.AddState(new AnimationClip("Show", seconds, t => Apply(body, fader, EaseOut(t))));
        animator.AddState(new AnimationClip("Hide", seconds, t => Apply(body, fader, 1f - EaseIn(t))));
        return animator;
    }

    private static float EaseOut(float t) => 1f - ((1f - t) * (1f - t));

    private static float EaseIn(float t) => t * t;

    private static void Apply(Transform? body, GraphicFader fader, float shown)
    {
        // With reduced motion a panel only fades.
        if (body != null && !body.SceneObject.World.Services.Get<PlayerSettings>().ReducedMotion)
        {
            float s = StartScale + ((1f - StartScale) * shown);
            body.LocalScale = new Vector3(s, s, 1f);
        }

        fader.Apply(shown);
    }

    /// <summary>Remembers each graphic's own alpha the first time it is seen, and scales it.</summary>
    private sealed class GraphicFader(SceneObject root)
    {
        private readonly Dictionary<Graphic, float> _baseAlpha = new();
        private readonly List<Graphic> _found = new();

        public void Apply(float factor)
        {
            _found.Clear();
            Collect(root.Transform);
            for (int i = 0; i < _found.Count; i++)
            {
                var graphic = _found[i];
                if (!_baseAlpha.TryGetValue(graphic, out float alpha))
                {
                    alpha = graphic.Color.A;
                    _baseAlpha[graphic] = alpha;
                }

                var c = graphic.Color;
                graphic.Color = new Color(c.R, c.G, c.B, alpha * factor);
            }
        }

        private void Collect(Transform t)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic graphic)
                {
                    _found.Add(graphic);
                }
            }

            var children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                Collect(children[i]);
            }
        }
    }
}
