/*
 * While active, this listens to PlayerSettings.Changed and passes the values on to the world. The
 * event does not say which setting changed, so Apply sets the volume each time but repaints cards
 * only when the palette flag differs from the one it remembers.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>Puts the stored settings into effect when the game starts and whenever one changes: the sound's volume and the cards' palette.</summary>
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
        // The setting is a percentage: 70 becomes 0.7.
        World.EffectsVolume = World.Services.Get<PlayerSettings>().EffectsVolume / 100f;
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
}
