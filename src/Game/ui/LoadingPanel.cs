namespace Game;

/// <summary>The loading screen laid over a scene change; its speed is the playback speed of its animations.</summary>
public sealed class LoadingPanel : ShowHidable
{
    private float _speed = 1f;

    public float Speed
    {
        get => Anim?.Speed ?? _speed;
        set
        {
            _speed = value;
            if (Anim != null)
            {
                Anim.Speed = value;
            }
        }
    }
}
