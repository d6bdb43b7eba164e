using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// When the board takes a new gesture, whoever makes it: a person's pointer, a key, a built-in
/// player or a script. A gesture started at any other time would be refused or land on a panel.
/// </summary>
public static class BoardInput
{
    /// <summary>The game scene is up and settled, its play manager takes drags, no drag is under way and no panel covers the board.</summary>
    public static bool TakesInput(GameScreen? screen)
    {
        if (screen == null)
        {
            return false;
        }

        var manager = screen.Board;
        var world = screen.Levels.World;
        return world.Scenes.ActiveScene == GameManager.MainScene
            && !world.Scenes.IsLoadPending
            && manager.IsLive
            && manager.Enabled
            && manager.AcceptsInput
            && !manager.Dragging
            && !world.Input.PointerHeld
            && !FindTopPanel(world, screen.Ui, out _);
    }

    /// <summary>
    /// The topmost panel over the board, if any, with the control that closes it the way a player
    /// would; no control means that panel cannot be put away (a question to answer, the game-over panel, a panel already leaving).
    /// <paramref name="ui"/> is the game screen's panels, when it is up.
    /// </summary>
    public static bool FindTopPanel(World world, UIManager? ui, out Button? close)
    {
        if (FindOverlay(world, out close))
        {
            return true;
        }

        if (ui == null)
        {
            return false;
        }

        // The statistics and the settings lie over every other panel of the game canvas.
        if (IsUp(ui.StatsPanel))
        {
            close = Closable(ui.StatsPanel!, ButtonNames.CloseButton);
            return true;
        }

        if (IsUp(ui.SettingsPanel))
        {
            close = Closable(ui.SettingsPanel!, ButtonNames.CloseButton);
            return true;
        }

        if (IsUp(ui.CodePanel))
        {
            close = Closable(ui.CodePanel!, ButtonNames.CloseButton);
            return true;
        }

        if (IsUp(ui.GameOverPanel))
        {
            return true;
        }

        // The more panel lies above the level-up panel in the game canvas.
        AnimatedPanel? top = IsUp(ui.MorePanel) ? ui.MorePanel : IsUp(ui.LevelUpPanel) ? ui.LevelUpPanel : null;
        if (top == null)
        {
            return false;
        }

        close = Closable(top, ButtonNames.CloseButton);
        return true;
    }

    /// <summary>What the shared screens lay over every scene: an advert, the consent question, the loading screen, the rating prompt.</summary>
    public static bool FindOverlay(World world, out Button? close)
    {
        close = null;
        if (world.Services.Find<AdsManager>()?.Panel is HouseAdPanel { IsPlaying: true } ad)
        {
            close = ActiveButton(ad.SceneObject, ButtonNames.SkipAdButton) ?? ActiveButton(ad.SceneObject, ButtonNames.CloseAdButton);
            return true;
        }

        if (IsUp(world.Services.Find<SharedUIManager>()?.ConsentPanel) || IsUp(world.Services.Find<SharedUIManager>()?.LoadingPanel))
        {
            return true;
        }

        var rating = world.Services.Find<SharedUIManager>()?.RatingPopUp;
        if (IsUp(rating))
        {
            close = Closable(rating!, ButtonNames.LaterButton);
            return true;
        }

        return false;
    }

    private static bool IsUp(AnimatedPanel? panel) => Component.IsLive(panel) && panel!.Showing;

    /// <summary>The panel's named control, unless the panel is already leaving.</summary>
    public static Button? Closable(AnimatedPanel panel, string name)
        => panel.CurrentShowState == ShowState.HideAnimation ? null : ActiveButton(panel.SceneObject, name);

    private static Button? ActiveButton(SceneObject root, string name)
    {
        var button = root.Find(name)?.GetComponent<Button>();
        return button != null && button.IsActiveAndEnabled && button.Interactable ? button : null;
    }
}
