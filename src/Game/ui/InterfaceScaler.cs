using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Grows a panel's body with the interface size, as far as the window holds it whole; the board and
/// its display already fill the window and keep their size.
/// </summary>
public sealed class InterfaceScaler : Component
{
    private RectTransform? _body;
    private Vector2 _fittedTo;
    private int _fittedSize;

    public void Configure(RectTransform body) => _body = body;

    protected override void Update()
    {
        var room = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        int size = World.Services.Get<PlayerSettings>().InterfaceSize;
        if (_body == null || (room == _fittedTo && size == _fittedSize))
        {
            return;
        }

        _fittedTo = room;
        _fittedSize = size;
        var body = _body.SizeDelta;
        float fits = body.X > 0f && body.Y > 0f ? MathF.Min(room.X / body.X, room.Y / body.Y) : 1f;
        float scale = size <= 100 ? size / 100f : MathF.Min(size / 100f, MathF.Max(1f, fits));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
