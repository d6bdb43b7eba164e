using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>Builds the game scene "Main": the camera, the board parts and their controllers, from <c>data/Board.json</c>.</summary>
public static class MainScene
{
    /// <summary>The hint button sits under the pile's top card, the card it speaks of.</summary>
    private static readonly Vector3 HintButtonOffset = new(0f, -1.45f, 0f);

    /// <summary>Builds the scene, wires each part to the ones it works with, and returns its parts, which the hosts reach through <see cref="GameScreen.Of"/>.</summary>
    public static GameScreen Build(World world)
    {
        var settings = BoardSettings.Of(world);

        var cameraObject = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = BoardSettings.Point(settings.Camera, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = settings.MinVisibleHeight / 2f;
        // The dragged card passes over the buttons that sit on the board.
        camera.UiOverlayDepth = -Card.OrderDepth * (GamePlayManager.DraggingCardOrder - 0.5f);
        var sizer = cameraObject.AddComponent<AutoCameraSizer>();
        sizer.MinWidth = settings.MinVisibleWidth;
        sizer.MinHeight = settings.MinVisibleHeight;

        var board = new SceneObject(world, "Board");
        var play = new SceneObject("GamePlayManager", board);
        var presenter = play.AddComponent<BoardPresenter>();
        var dragging = play.AddComponent<CardDragging>();
        var career = world.Services.Get<CareerStats>();
        var saver = new BoardSaver(() => world.Prefs, world.Log, world.Seed, career);
        var keys = play.AddComponent<KeyboardControls>();

        var row = new SceneObject("Stacks", board);
        row.Transform.Position = BoardSettings.Point(settings.RowCentre);

        var drawerObject = new SceneObject("CardDrawer", board);
        drawerObject.Transform.Position = BoardSettings.Point(settings.Drawer);
        var drawer = drawerObject.AddComponent<CardDrawer>();
        drawer.Configure(settings.DrawerVisibleCards, settings.DrawerCardSpacing, BoardTemplates.Card);

        var bombObject = new SceneObject("BombCardDrawer", board);
        bombObject.Transform.Position = BoardSettings.Point(settings.BombSlot);
        BoardTemplates.AddBombSlotMark(bombObject);
        var bombCardDrawer = bombObject.AddComponent<BombCardDrawer>();
        bombCardDrawer.Configure(BoardTemplates.BombCard);

        var discarderObject = new SceneObject("CardDiscarder", board);
        discarderObject.Transform.Position = BoardSettings.Point(settings.DiscardCentre);
        var discarder = discarderObject.AddComponent<CardDiscarder>();
        discarder.Configure(settings.DiscardHolderCount, settings.DiscardColumnHeight, BoardTemplates.Holder, discarderObject);

        var cardPool = CardPool.Kept(world, BoardTemplates.Card);

        presenter.Configure(row, settings.StackSpacing, BoardTemplates.Stack(settings.CardSpacing, settings.StackCapacity),
            drawer, bombCardDrawer, discarder, BoardTemplates.BonusEffect, cardPool);

        // The board as the store holds it; a finished game is cleared there and a fresh one dealt.
        var model = saver.Load(settings.Rules(CardTypeDetails.Of(world).Odds()) with { MarkOf = presenter.MarkOfThrownCard });
        var undo = new MoveUndo(saver, career);
        if (saver.BoardBeforeLastMove is { } before)
        {
            undo.Restore(before);
        }

        // A replay counts no time and no game, and the board it gives back goes on rather than starting again.
        bool replay = ReplayDirector.Building(world);
        bool resumed = !replay && ReplayDirector.TakeReturn(world);
        var recorder = new CareerRecorder(career, world.Services.Get<SideGame>(), recording: !replay);
        var sound = world.Services.Get<AudioManager>();
        var playManager = new GamePlayManager(model, presenter, saver, undo, recorder, dragging, sound);
        dragging.Configure(playManager);

        var levelObject = new SceneObject("LevelManager", board);
        var levelManager = levelObject.AddComponent<LevelManager>();
        levelManager.Configure(playManager, world.Resources.Get<AudioClip>(ArtNames.LevelUpClip),
            world.Services.Get<GameEvents>(), career, sound);
        levelObject.AddComponent<GameStarter>().Configure(playManager, levelManager, counted: !replay && !resumed);
        levelObject.AddComponent<PlayTimeClock>().Configure(levelManager, recorder);
        playManager.ConfigureProgress(levelManager);
        presenter.ConfigureProgress(levelManager);

        var screen = new GameScreen(playManager, levelManager, recorder) { Keys = keys };
        world.Scenes.Contents = screen;
        keys.Configure(screen, sound);
        var hint = play.AddComponent<BoardHint>();
        hint.Configure(screen, BoardTemplates.AddHintGlow(board, "HintGlow"), BoardTemplates.AddHintGlow(board, "HintSlotGlow"), UiPalette.Gold);
        screen.Hint = hint;
        var answer = play.AddComponent<BoardAnswer>();
        answer.Configure(playManager, BoardTemplates.AddHintGlow(board, "AnswerRing"), world.Resources.Get<AudioClip>(ArtNames.RefuseClip), sound, world.Services.Get<PlayerSettings>());
        screen.Answer = answer;

        // The pile's next card stands one spacing left of its top card.
        var nextCard = drawerObject.Transform.Position - new System.Numerics.Vector3(settings.DrawerCardSpacing, 0f, 0f);
        var ui = MainSceneUi.Build(screen, bombObject.Transform.Position, drawerObject.Transform.Position + HintButtonOffset, nextCard, discarderObject.Transform.Position);
        presenter.ScoreBonusShow = () => ui.GamePlayPanel?.ScoreBonusUIAnim();
        return screen;
    }
}
