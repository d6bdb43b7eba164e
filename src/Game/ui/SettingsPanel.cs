using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Language;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The player's settings: effects volume, sound, reduced motion, the colour-blind palette, interface
/// size, fullscreen and language. Each press changes the stored setting, which takes effect at once.
/// </summary>
public sealed class SettingsPanel : AnimatedPanel
{
    public const int VolumeStep = 10;
    public const int SizeStep = 10;

    private Label? _volume;
    private Label? _sound;
    private Label? _motion;
    private Label? _palette;
    private Label? _size;
    private Label? _fullscreen;
    private Label? _language;
    private Button[] _steppers = [];
    private bool _subscribed;
    private PlayerSettings? _settings;
    private AudioManager? _audio;
    private WindowControl? _window;

    private PlayerSettings Settings => _settings ?? throw NotConfigured();

    private AudioManager Sound => _audio ?? throw NotConfigured();

    private WindowControl Window => _window ?? throw NotConfigured();

    /// <summary>Scene wiring: the switches' labels, and the settings, the sound and the window they change.</summary>
    public void Configure(Label volume, Label sound, Label motion, Label palette, Label size, Label fullscreen, PlayerSettings settings, AudioManager audio, WindowControl window)
    {
        _settings = settings;
        _audio = audio;
        _window = window;
        _volume = volume;
        _sound = sound;
        _motion = motion;
        _palette = palette;
        _size = size;
        _fullscreen = fullscreen;
    }

    /// <summary>Scene wiring: the switch that names the language.</summary>
    public void ConfigureLanguage(Label language) => _language = language;

    /// <summary>Scene wiring: the volume's and the size's − and + buttons, each greyed at its end of the range.</summary>
    public void ConfigureSteppers(Button volumeDown, Button volumeUp, Button sizeDown, Button sizeUp) => _steppers = [volumeDown, volumeUp, sizeDown, sizeUp];

    /// <summary>Whether the stepper button at this place (volume −, volume +, size −, size +) can still move its setting.</summary>
    public bool StepperLive(int index) => index switch
    {
        0 => Settings.EffectsVolume > 0,
        1 => Settings.EffectsVolume < 100,
        2 => Settings.InterfaceSize > PlayerSettings.MinInterfaceSize,
        _ => Settings.InterfaceSize < PlayerSettings.MaxInterfaceSize,
    };

    /// <summary>
    /// The language after the one spoken, and after the last the system's again; the texts change
    /// with the scene built anew in the next frame.
    /// </summary>
    public void OnClickLanguage()
    {
        var choices = Languages.All;
        int at = choices.ToList().IndexOf(Settings.SpokenLanguage);
        Settings.Language = at + 1 < choices.Count ? choices[at + 1].Code : "";
    }

    /// <summary>
    /// The step is signed and added to the stored value: 50 with a step of -10 asks for 40.
    /// </summary>
    public void OnClickVolume(int step) => Settings.EffectsVolume += step;

    public void OnClickSound() => Sound.IsSoundEnable = !Sound.IsSoundEnable;

    public void OnClickMotion() => Settings.ReducedMotion = !Settings.ReducedMotion;

    public void OnClickPalette() => Settings.ColourBlindPalette = !Settings.ColourBlindPalette;

    public void OnClickSize(int step) => Settings.InterfaceSize += step;

    public void OnClickFullscreen()
    {
        Window.ToggleFullscreen?.Invoke();
        Refresh();
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        // Made outside a scene's batch, the panel wakes before its scene wires it, and is put to sleep right after.
        if (_settings == null)
        {
            return;
        }

        if (!_subscribed)
        {
            Settings.Changed += Refresh;
            Sound.SoundStateChanged += AudioManagerOnSoundStateChanged;
            _subscribed = true;
        }

        Refresh();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        Unsubscribe();
    }

    /// <summary>
    /// Covers destruction as well as hiding: a handler left on these services would keep the panel
    /// referenced and called.
    /// </summary>
    protected override void OnDestroyed() => Unsubscribe();

    // The window answers a fullscreen request in its next frame, so the switch's text follows it here.
    protected override void Update()
    {
        if (_fullscreen != null)
        {
            _fullscreen.Text = Window.IsFullscreen?.Invoke() == true ? Tr.T("FULLSCREEN: ON") : Tr.T("FULLSCREEN: OFF");
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            Settings.Changed -= Refresh;
            Sound.SoundStateChanged -= AudioManagerOnSoundStateChanged;
            _subscribed = false;
        }
    }

    /// <summary>
    /// Adapts the event's signature; the argument is ignored because Refresh reads the switch
    /// itself.
    /// </summary>
    private void AudioManagerOnSoundStateChanged(bool enabled) => Refresh();

    private void Refresh()
    {
        SetText(_volume, Tr.F("EFFECTS {0} %", FigureText.Plain(Settings.EffectsVolume)));
        SetText(_sound, Sound.IsSoundEnable ? Tr.T("SOUND: ON") : Tr.T("SOUND: OFF"));
        SetText(_motion, Settings.ReducedMotion ? Tr.T("REDUCED MOTION: ON") : Tr.T("REDUCED MOTION: OFF"));
        SetText(_palette, Settings.ColourBlindPalette ? Tr.T("COLOUR-BLIND CARDS: ON") : Tr.T("COLOUR-BLIND CARDS: OFF"));
        SetText(_size, Tr.F("SIZE {0} %", FigureText.Plain(Settings.InterfaceSize)));
        SetText(_language, Settings.Language.Length == 0 ? Tr.T("LANGUAGE: SYSTEM") : Tr.F("LANGUAGE: {0}", Tr.Current.Name.ToUpperInvariant()));
        // A press at the end still lands (it changes nothing), so the focus ring stays where it is.
        for (int i = 0; i < _steppers.Length; i++)
        {
            bool live = StepperLive(i);
            if (_steppers[i].TargetGraphic is { } face)
            {
                face.Color = live ? UiPalette.PanelInset : UiPalette.PanelInset.WithAlpha(0.45f);
            }

            if (_steppers[i].SceneObject.Find("Caption")?.GetComponent<Label>() is { } caption)
            {
                caption.Color = live ? UiPalette.Text : UiPalette.MutedText.WithAlpha(0.5f);
            }
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static InvalidOperationException NotConfigured() => new("The settings panel has not been configured by its scene.");
}
