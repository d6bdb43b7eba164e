using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>A countdown bar: it empties over its time-out, says so once, and switches itself off.</summary>
public sealed class TimeOutProgressBar : Component
{
    private Image? _progressImage;
    private float _maxTimeOut = 1f;

    public event Action<TimeOutProgressBar>? TimeOut;

    public float MaxTimeOut
    {
        get => _maxTimeOut;
        set => _maxTimeOut = value;
    }

    public float CurrentTimeOut { get; set; }

    /// <summary>The fill of the bar, which is the fraction of time left.</summary>
    public float Normalized
    {
        get => _progressImage?.FillAmount ?? 0f;
        set
        {
            if (_progressImage != null)
            {
                _progressImage.FillAmount = value;
            }
        }
    }

    public void Configure(Image progressImage, float maxTimeOut)
    {
        _progressImage = progressImage;
        _progressImage.Filled = true;
        _maxTimeOut = maxTimeOut;
    }

    protected override void OnActivated() => CurrentTimeOut = _maxTimeOut;

    protected override void Update()
    {
        CurrentTimeOut = MathF.Max(CurrentTimeOut - World.Time.DeltaTime, 0f);
        World.KeepAwake();
        Normalized = CurrentTimeOut / _maxTimeOut;
        if (Normalized <= 0f)
        {
            TimeOut?.Invoke(this);
            SceneObject.SetActive(false);
        }
    }
}
