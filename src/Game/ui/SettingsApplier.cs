using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Language;

namespace Doubledeck.Game.Ui;

/// <summary>Puts the stored settings into effect when the game starts and whenever one changes: the sound's volume, the cards' palette and the language.</summary>
public sealed class SettingsApplier : Component
{
    private bool _colourBlind;

    protected override void OnActivated()
    {
        World.Services.Get<PlayerSettings>().Changed += Apply;
        // Read before Apply so the two flags match and activation sets only the volume.
        _colourBlind = World.Services.Get<PlayerSettings>().ColourBlindPalette;
        Apply();
    }

    protected override void OnDeactivated() => World.Services.Get<PlayerSettings>().Changed -= Apply;

    private void Apply()
    {
        World.EffectsVolume = World.Services.Get<PlayerSettings>().EffectsVolume / 100f;
        var language = World.Services.Get<PlayerSettings>().SpokenLanguage;
        if (language != Tr.Current)
        {
            Relabel(language);
            return;
        }

        bool colourBlind = World.Services.Get<PlayerSettings>().ColourBlindPalette;
        if (colourBlind == _colourBlind)
        {
            return;
        }

        _colourBlind = colourBlind;
        var components = World.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Card card when card.IsAlive:
                    card.UpdateCardRenderers();
                    break;
                case DiscardCardHolder holder when holder.IsAlive:
                    holder.Repaint();
                    break;
            }
        }
    }

    /// <summary>
    /// Every text is written as its screen is built, so a new language builds them again: the shared
    /// panels with the scene that is loaded anew, the board kept as a scene load keeps it.
    /// </summary>
    private void Relabel(GameLanguage language)
    {
        Tr.Use(language);
        if (World.Scenes.ActiveScene is not { } scene)
        {
            return;
        }

        var world = World;
        var roots = world.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (roots[i].IsAlive && roots[i].Name is SharedUIManager.RootName or SharedUIManager.FocusRingName)
            {
                SceneObject.Destroy(roots[i]);
            }
        }

        // The player chose it in the settings, which open again over the scene in its new words.
        world.Services.Get<PlayerSettings>().ReopenSettings = true;
        world.Scenes.Load(scene);
    }
}
