using System.Collections;
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>Makes a child image cover this object's rectangle while keeping the picture's proportions (the overflow is cut by nothing, it simply spills).</summary>
public sealed class AspectFillImage : Component
{
    private Image? _image;
    private bool _update;
    private bool _settled;

    public Image? Image
    {
        get => _image;
        set => _image = value;
    }

    /// <summary>Also refresh during play once the object's transform has changed.</summary>
    public bool UpdateInPlay
    {
        get => _update;
        set => _update = value;
    }

    protected override void OnStart() => StartRoutine(SettleLayout());

    // The layout settles over the first frames, so the fit is made three times before it is trusted.
    private IEnumerator SettleLayout()
    {
        yield return WaitForEndOfFrame.Instance;
        Refresh();
        yield return null;
        Refresh();
        yield return null;
        Refresh();
        _settled = true;
    }

    protected override void Update()
    {
        if (_settled && _update && Transform.HasChanged)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        if (_image == null)
        {
            return;
        }

        var imageRect = _image.Rect;
        var imageTransform = _image.Transform;
        imageTransform.LocalScale = Vector3.One;
        if (imageRect != null)
        {
            imageRect.AnchorMin = new Vector2(0.5f, 0.5f);
            imageRect.AnchorMax = new Vector2(0.5f, 0.5f);
            var local = imageTransform.LocalPosition;
            imageTransform.LocalPosition = new Vector3(local.X, local.Y, 0f);
            imageRect.AnchoredPosition = Vector2.Zero;
        }

        _image.PreserveAspect = true;
        var sprite = _image.Sprite;
        var ownRect = GetComponent<RectTransform>();
        if (sprite == null || imageRect == null || ownRect == null)
        {
            return;
        }

        var bounds = sprite.Size;
        float aspect = bounds.Y / bounds.X;
        var size = ownRect.Size;
        float w = size.X, h = size.Y;
        imageRect.SizeDelta = aspect >= h / w ? new Vector2(w, w * aspect) : new Vector2(h / aspect, h);
    }
}
