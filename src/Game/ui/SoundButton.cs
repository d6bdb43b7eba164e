using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>Toggles every game sound; all sound buttons show the same state through the switch's event.</summary>
public sealed class SoundButton : Component, IPointerClickHandler
{
    private readonly Sprite?[] _soundEnableAndDisableSprites = new Sprite?[2];
    private Button? _button;
    private Image? _icon;

    /// <summary>Index 0 is shown while sounds are on, 1 while they are off; the icon defaults to the button's own image.</summary>
    public void Configure(Sprite? soundOn, Sprite? soundOff, Image? icon = null)
    {
        _soundEnableAndDisableSprites[0] = soundOn;
        _soundEnableAndDisableSprites[1] = soundOff;
        _icon = icon;
    }

    public Image? Icon => _icon ?? (_button?.TargetGraphic as Image) ?? GetComponent<Image>();

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        Show(World.Services.Get<AudioManager>().IsSoundEnable);
    }

    /// <summary>A hidden button hears no change, so it reads the switch again each time it is shown.</summary>
    protected override void OnActivated()
    {
        World.Services.Get<AudioManager>().SoundStateChanged += AudioManagerOnSoundStateChanged;
        Show(World.Services.Get<AudioManager>().IsSoundEnable);
    }

    protected override void OnDeactivated() => World.Services.Get<AudioManager>().SoundStateChanged -= AudioManagerOnSoundStateChanged;

    private void AudioManagerOnSoundStateChanged(bool enabled) => Show(enabled);

    private void Show(bool enabled)
    {
        var icon = Icon;
        if (icon != null)
        {
            icon.Sprite = _soundEnableAndDisableSprites[enabled ? 0 : 1];
        }
    }

    public void OnPointerClick() => World.Services.Get<AudioManager>().IsSoundEnable = !World.Services.Get<AudioManager>().IsSoundEnable;
}
