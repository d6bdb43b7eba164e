/*
 * Draws the running game's progress over the board and turns watched videos into board moves.
 * Progress is polled from the level manager each frame, while combo pop-ups come from its Scored
 * event, held only while the panel is active. The multiplier badge is the exception to the
 * polling: it is redrawn when the count of boards shown changes, or at the end of the bonus
 * animation. Video buttons never change the board themselves; a finished video plays a move
 * through the screen's board. Configure and ConfigureScreen must both run before the panel is
 * activated and started.
 */
using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The in-game display over the board: score, best, level bar, multiplier badge, combo pop-ups,
/// the bonus animation that turns into the new multiplier, and the rewarded-video buttons.
/// </summary>
public sealed class GamePlayPanel : AnimatedPanel
{
    public const string ScoreFormat = "{0}";

    private readonly List<HolderVideoButton> _discardVideoBtns = new();
    private Label? _scoreTxt;
    private Label? _bestTxt;
    private LevelProgressUI? _levelProgressUI;
    private RectTransform? _scoreMultiplierEffect;
    private RectTransform? _bonusEffect;
    private RectTransform? _scoreMultiplier;
    private Template<ComboEffect>? _comboEffectPrefab;
    private RectTransform? _videoBtnsContainer;
    private Template<Button>? _discardVideoBtnPrefab;
    private Button? _bombDrawerVideoBtn;
    /// <summary>
    /// True only between a successful subscription and its removal, so repeated activations add the
    /// handler once and a second removal does nothing.
    /// </summary>
    private bool _subscribed;
    private ComboEffect? _lastCombo;

    /// <summary>How far below the merge point a combo pop-up stands: past the card's lower edge, in world units.</summary>
    public const float ComboDrop = 1.2f;
    private int _shownScore;
    /// <summary>
    /// Handed by reference to UiKit.SetNumber together with the shown value; the best has a pair of
    /// its own, so the two labels are tracked apart.
    /// </summary>
    private bool _hasScore;
    private int _shownBest;
    private bool _hasBest;
    /// <summary>
    /// The level manager's BoardsShown at the last redraw of the multiplier badge; Update compares
    /// against it to decide on the next redraw.
    /// </summary>
    private int _boardsShown;
    private GameScreen? _screen;

    public LevelManager? LevelManager => _screen?.Levels;

    public BombCardDrawer? BombCardDrawer => LevelManager?.PlayManager.BombCardDrawer;

    public CardDiscarder? Discarder => LevelManager?.PlayManager.Discarder;

    public IReadOnlyList<HolderVideoButton> DiscardVideoBtns => _discardVideoBtns;

    public Button? BombDrawerVideoBtn => _bombDrawerVideoBtn;

    public RectTransform? ScoreMultiplier => _scoreMultiplier;

    /// <summary>The score's label at the display's top.</summary>
    public RectTransform? ScoreText => _scoreTxt?.GetComponent<RectTransform>();

    public RectTransform? ScoreMultiplierEffect => _scoreMultiplierEffect;

    public RectTransform? BonusEffect => _bonusEffect;

    public void Configure(Label? scoreTxt, Label bestTxt, LevelProgressUI levelProgressUI, RectTransform scoreMultiplierEffect,
        RectTransform bonusEffect, RectTransform scoreMultiplier, Template<ComboEffect> comboEffectPrefab,
        RectTransform videoBtnsContainer, Template<Button> discardVideoBtnPrefab, Button bombDrawerVideoBtn)
    {
        _scoreTxt = scoreTxt;
        _bestTxt = bestTxt;
        _levelProgressUI = levelProgressUI;
        _scoreMultiplierEffect = scoreMultiplierEffect;
        _bonusEffect = bonusEffect;
        _scoreMultiplier = scoreMultiplier;
        _comboEffectPrefab = comboEffectPrefab;
        _videoBtnsContainer = videoBtnsContainer;
        _discardVideoBtnPrefab = discardVideoBtnPrefab;
        _bombDrawerVideoBtn = bombDrawerVideoBtn;
    }

    /// <summary>Scene wiring: the screen whose progress the display shows, whose more panel it opens and whose board its video buttons play on.</summary>
    public void ConfigureScreen(GameScreen screen) => _screen = screen;

    protected override void OnActivated()
    {
        base.OnActivated();
        if (!_subscribed)
        {
            // Without a wired screen the flag stays false, so a later activation tries again.
            if (_screen?.Levels.Events is not { } events)
            {
                return;
            }

            events.Scored += LevelManagerOnScored;
            _subscribed = true;
        }
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        Unsubscribe();
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            // The screen is non-null here because the flag is set only after its events were
            // reached. ConfigureScreen must not swap the screen while subscribed, or the handler
            // would be taken off the wrong level manager.
            _screen!.Levels.Events.Scored -= LevelManagerOnScored;
            _subscribed = false;
        }
    }

    protected override void OnStart()
    {
        var levelManager = LevelManager;
        if (levelManager == null)
        {
            return;
        }

        ShowMultiplier(levelManager);
        RefreshLevel(levelManager);

        var discarder = Discarder;
        if (discarder != null && _discardVideoBtnPrefab != null && _videoBtnsContainer != null)
        {
            foreach (var holder in discarder.Holders)
            {
                var button = _discardVideoBtnPrefab.Instantiate(_videoBtnsContainer.SceneObject);
                // An anchor already on the prefab is kept with its own offset; one is added only
                // where there is none.
                var anchor = button.SceneObject.GetComponent<WorldAnchor>() ?? button.SceneObject.AddComponent<WorldAnchor>();
                anchor.WorldPoint = holder.Transform.Position.WithZ(-1f);
                button.Transform.Position = anchor.WorldPoint + anchor.Offset;
                // Starts hidden; Update shows it once its holder is filled and a video is
                // available.
                button.SceneObject.SetActive(false);
                var own = holder;
                // The handler keeps the holder itself, not its index, which is looked up only when
                // the video has ended.
                button.Click += () => OnClickDiscardVideo(own);
                _discardVideoBtns.Add(new HolderVideoButton(holder, button));
            }
        }

        if (_bombDrawerVideoBtn != null)
        {
            _bombDrawerVideoBtn.Click += OnClickBombVideo;
        }
    }

    protected override void Update()
    {
        var levelManager = LevelManager;
        if (levelManager == null)
        {
            return;
        }

        UiKit.SetNumber(_scoreTxt, levelManager.Score, ref _shownScore, ref _hasScore);
        UiKit.SetNumber(_bestTxt, levelManager.Shown.BestScore, ref _shownBest, ref _hasBest);
        RefreshLevel(levelManager);
        // A changed multiplier alone does not redraw the badge here, which leaves the bonus
        // animation free to reveal the new value itself.
        if (levelManager.BoardsShown != _boardsShown)
        {
            ShowMultiplier(levelManager);
        }

        var bomb = BombCardDrawer;
        if (bomb != null)
        {
            // Shown whenever the bomb drawer is locked, even with no video ready, so the click
            // handler has to check availability itself. The discard buttons below are hidden
            // instead when there is no video.
            _bombDrawerVideoBtn?.SceneObject.SetActive(bomb.IsLocked);
        }

        bool videoAvailable = World.Services.Require<AdsManager>().IsVideoAvailable(false);
        for (int i = 0; i < _discardVideoBtns.Count; i++)
        {
            var entry = _discardVideoBtns[i];
            // A destroyed button stays in the list, so it is tested before it is touched.
            if (SceneObject.IsLive(entry.Button.SceneObject))
            {
                entry.Button.SceneObject.SetActive(Component.IsLive(entry.Holder) && entry.Holder.IsFilled && videoAvailable);
            }
        }
    }

    private void ShowMultiplier(LevelManager levelManager)
    {
        _boardsShown = levelManager.BoardsShown;
        SetMultiplierText(_scoreMultiplier, levelManager.Multiplier);
        _scoreMultiplier?.SceneObject.SetActive(levelManager.Multiplier > 1);
    }

    private void RefreshLevel(LevelManager levelManager)
    {
        if (_levelProgressUI == null)
        {
            return;
        }

        _levelProgressUI.Level = levelManager.Level;
        int toNext = levelManager.ScoreToNextLevel;
        // The cast keeps the division from being a whole-number one: 150 of 600 points gives 0.25,
        // not 0. A level with no points to go shows an empty bar instead of dividing by zero.
        _levelProgressUI.Progress = toNext == 0 ? 0f : levelManager.ElapsedScoreForNextLevel / (float)toNext;
        _levelProgressUI.SetPoints(levelManager.ElapsedScoreForNextLevel, toNext, levelManager.Level);
    }

    public void OnClickMore()
    {
        var more = _screen?.Ui?.MadeMorePanel();
        if (more != null && !more.Showing)
        {
            more.Show(true, null);
        }
    }

    private void OnClickBombVideo()
    {
        if (!World.Services.Require<AdsManager>().IsVideoAvailable(false))
        {
            World.Log.Info(AdsManager.VideoNotAvailable);
            return;
        }

        World.Services.Require<AdsManager>().ShowVideoAds(true, watched =>
        {
            // The callback also runs with false, and then the drawer stays locked.
            if (watched)
            {
                _screen?.Board.Play(BoardMove.UnlockBomb);
            }
        });
    }

    private void OnClickDiscardVideo(DiscardCardHolder holder)
    {
        if (!World.Services.Require<AdsManager>().IsVideoAvailable(false))
        {
            World.Log.Info(AdsManager.VideoNotAvailable);
            return;
        }

        World.Services.Require<AdsManager>().ShowVideoAds(true, watched =>
        {
            // The discarder and the index are read after the video, since the move needs the
            // holder's place at that moment. A holder no longer in the list gives -1, and no move
            // is played.
            var discarder = Discarder;
            int index = discarder == null ? -1 : IndexOf(discarder.Holders, holder);
            if (watched && index >= 0)
            {
                _screen?.Board.Play(BoardMove.EmptyHolder(index));
            }
        });
    }

    private static int IndexOf(IReadOnlyList<DiscardCardHolder> holders, DiscardCardHolder holder)
    {
        for (int i = 0; i < holders.Count; i++)
        {
            if (holders[i] == holder)
            {
                return i;
            }
        }

        return -1;
    }

    public void LevelManagerOnScored(int score, int combo, Vector2 position)
    {
        // A single merge is no combo, so pop-ups start at two.
        if (combo < 2 || _comboEffectPrefab == null)
        {
            return;
        }

        // One at a time, and the same one all game: a chain's next step takes the place of the last, below the merging card, where the stack has room.
        if (_lastCombo == null || !_lastCombo.IsAlive)
        {
            _lastCombo = _comboEffectPrefab.Instantiate(SceneObject);
            // Under the guide's box, which lies over the board in the same panel: a pop-up never hides its words.
            if (_screen?.Ui?.Guide is { } guide && guide.Transform.Parent == Transform)
            {
                // A sibling index means something only under a shared parent, hence the test
                // above. Taking the guide's own index puts the pop-up directly before it in the
                // order.
                _lastCombo.Transform.SetSiblingIndex(guide.Transform.SiblingIndex);
            }
        }

        _lastCombo.Show(new Vector3(position.X, position.Y - ComboDrop, 0f), combo);
    }

    /// <summary>The bonus badge turns edge-on, becomes the new multiplier badge and flies to its resting place.</summary>
    public IEnumerator ScoreBonusUIAnim()
    {
        // The three badges must have been set by Configure before this runs; there is no null
        // check.
        var effect = _scoreMultiplierEffect!;
        var bonus = _bonusEffect!;
        var resting = _scoreMultiplier!;
        // Place and scale are remembered before anything moves, because the flying badge is put
        // back to them at the end.
        var startPoint = effect.Transform.Position;
        var startScale = effect.Transform.LocalScale;
        float effectWidth = effect.Size.X;
        // Matches the flying badge's width to the resting one: 60 wide over 240 wide gives a scale
        // of 0.25. A badge with no width keeps a scale of 1 instead of dividing by zero.
        float targetScale = effectWidth == 0f ? 1f : resting.Size.X / effectWidth;

        bonus.SceneObject.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        bool flipped = false;
        yield return SimpleCoroutine.MoveTowardsEnumerator(World, 0f, 1f, n =>
        {
            if (n < 0.5f)
            {
                // Runs from 0 to a quarter turn: n = 0.25 gives 45 degrees, and close to 0.5 the
                // badge is nearly edge-on.
                bonus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, n * MathF.PI);
                return;
            }

            // Swaps the badges once, on the first step at or past the middle, so a frame that
            // jumps from 0.4 to 0.6 still makes the swap. Edge-on, neither badge shows its face,
            // which hides the change.
            if (!flipped)
            {
                flipped = true;
                bonus.Transform.Rotation = Quaternion.Identity;
                bonus.SceneObject.SetActive(false);
                effect.SceneObject.SetActive(true);
                SetMultiplierText(effect, CurrentMultiplier);
            }

            // Turns the new badge from edge-on to facing: n = 0.5 gives -90 degrees, 0.75 gives
            // -45 and 1 gives 0.
            float degrees = ((n - 0.5f) * 180f) - 90f;
            effect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        }, null, 4f);

        yield return new WaitForSeconds(0.5f);

        yield return SimpleCoroutine.MoveTowardsEnumerator(World, 0f, 1f, n =>
        {
            effect.Transform.Position = Vector3.Lerp(startPoint, resting.Transform.Position, n);
            effect.Transform.LocalScale = Vector3.Lerp(startScale, new Vector3(targetScale, targetScale, targetScale), n);
        }, null, 5f);

        // Back to the start while the resting badge takes over, so the next run reads the same
        // starting place and scale.
        effect.Transform.Position = startPoint;
        effect.Transform.LocalScale = startScale;
        effect.SceneObject.SetActive(false);
        SetMultiplierText(resting, CurrentMultiplier);
        resting.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Falls back to 1, the value at which ShowMultiplier hides the badge.
    /// </summary>
    private int CurrentMultiplier => LevelManager?.Multiplier ?? 1;

    private static void SetMultiplierText(RectTransform? badge, int multiplier)
    {
        // Inactive children count too, because the text is written before the badge is switched
        // on.
        var label = badge?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null)
        {
            // Large multipliers are shortened to fit the badge: 12,000 becomes "x12k".
            label.Text = "x" + CompactNumber.Format(multiplier);
        }
    }
}
