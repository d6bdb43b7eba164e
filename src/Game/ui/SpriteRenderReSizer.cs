/*
 * The scale is worked out again when the target size is set, when the component is created, and
 * when Update sees that the renderer holds a different sprite.
 */
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>Scales its sprite so that it spans <see cref="WorldRelSize"/> in its parent's units, whatever the picture's resolution.</summary>
public sealed class SpriteRenderReSizer : Component
{
    private Vector2 _worldRelSize;
    private SpriteRenderer? _spriteRenderer;
    private Sprite? _lastSprite;

    public Vector2 WorldRelSize
    {
        get => _worldRelSize;
        set
        {
            // Set before creation, the size is only stored, since there is no renderer yet;
            // OnCreated then applies it.
            _worldRelSize = value;
            Resize();
        }
    }

    protected override void OnCreated()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _lastSprite = _spriteRenderer?.Sprite;
        Resize();
    }

    protected override void Update()
    {
        if (_spriteRenderer != null && _spriteRenderer.Sprite != _lastSprite)
        {
            Resize();
            _lastSprite = _spriteRenderer.Sprite;
        }
    }

    private void Resize()
    {
        var sprite = _spriteRenderer?.Sprite;
        if (sprite == null)
        {
            return;
        }

        // Extents are half sizes. Extents of (2, 1) give a size of (4, 2), so a target of (2, 2)
        // scales by (0.5, 1).
        var size = sprite.Extents * 2f;
        Transform.LocalScale = new Vector3(_worldRelSize.X / size.X, _worldRelSize.Y / size.Y, 1f);
    }
}
