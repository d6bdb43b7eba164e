using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// Whether a frame would look like the last one drawn, told without looking at the scene: the world
/// counts every change of what it shows (<see cref="World.PictureVersion"/>), and the window adds
/// its size and density. <see cref="Hash"/> reads the whole picture instead, which tests compare the
/// count against: whenever the hash moves, the count must have moved too.
/// </summary>
internal sealed class FrameSignature
{
    private long _version = -1;
    private int _screen = -1;
    private float _dpiScale = float.NaN;
    private Camera? _camera;

    public bool Changed(World world, float dpiScale) =>
        world.PictureVersion != _version || world.Screen.Version != _screen || dpiScale != _dpiScale || world.MainCamera != _camera;

    public void Drawn(World world, float dpiScale)
    {
        _version = world.PictureVersion;
        _screen = world.Screen.Version;
        _dpiScale = dpiScale;
        _camera = world.MainCamera;
    }

    /// <summary>An FNV-1a hash over every number the frame is drawn from; equal hashes mean an unchanged picture.</summary>
    public static ulong Hash(DrawList list)
    {
        var hash = new FrameHash();
        hash.Add(list.HalfScreen.X);
        hash.Add(list.HalfScreen.Y);
        hash.Add(list.Centre.X);
        hash.Add(list.Centre.Y);
        hash.Add(list.PixelsPerUnit);
        hash.Add(list.Background);
        hash.Add(list.OverlayDepth);
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            hash.Add(item.Matrix);
            hash.Add(item.SortingOrder);
            switch (item.Renderer)
            {
                case SpriteRenderer spriteRenderer:
                    hash.Add(spriteRenderer.Sprite?.Id ?? 0);
                    hash.Add(spriteRenderer.Color);
                    break;
                case TextMesh textMesh:
                    hash.Add(textMesh.Text.GetHashCode());
                    hash.Add(textMesh.Color);
                    hash.Add(textMesh.CharacterSize);
                    hash.Add((int)textMesh.Alignment + (textMesh.Shadow ? 8 : 0));
                    break;
                case ParticleSystem particles:
                    // Live particles move every frame; a finished burst draws nothing.
                    hash.Add(particles.Particles.Count > 0 ? list.Frame : 0);
                    break;
            }
        }

        var graphics = list.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            hash.Add(graphic.Transform.WorldMatrix);
            hash.Add(DrawList.Tinted(graphic));
            if (graphic.Rect is { } rect)
            {
                var (min, size) = rect.Rect;
                hash.Add(min.X);
                hash.Add(min.Y);
                hash.Add(size.X);
                hash.Add(size.Y);
            }

            if (graphic is Image image)
            {
                hash.Add(image.Sprite?.Id ?? 0);
                hash.Add(image.Filled ? image.FillAmount : -1f);
                hash.Add(image.SliceBorder + (image.PreserveAspect ? 100000 : 0));
                hash.Add(image.SliceScale);
            }
            else if (graphic is Label label)
            {
                hash.Add(label.Text.GetHashCode());
                hash.Add(label.FontSize);
                hash.Add(label.MinFontSize);
                hash.Add((int)label.Alignment + (label.Shadow ? 8 : 0));
            }
        }

        return hash.Value;
    }
}
