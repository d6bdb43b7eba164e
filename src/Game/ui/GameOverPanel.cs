using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The end of a game: the score counting up, the best (with a moment of its own when this game beat
/// it), the game's own figures, the restart, the interstitial's turn and perhaps the rating prompt.
/// </summary>
public sealed class GameOverPanel : AnimatedPanel
{
    public const string BestText = "BEST - {0}"; // a catalogue text
    public const float RatingDelay = 1.0f;

    /// <summary>How long the score takes to count up to its end.</summary>
    public const float CountSeconds = 0.9f;

    private readonly List<Label> _figures = new();
    private CareerRecorder? _career;
    private LevelManager? _levels;
    private PlayerSettings? _settings;
    private AudioManager? _sound;
    private GameManager? _games;
    private Button? _restartBtn;
    private Label? _scoreTxt;
    private Label? _bestTxt;
    private SceneObject? _scoreCaption;
    private SceneObject? _newBest;
    private AudioClip? _newBestClip;
    private int _finalScore;
    private int _shownScore = -1;
    private float _counted;

    /// <summary>The score is still counting up.</summary>
    public bool Counting => _shownScore != _finalScore;

    /// <summary>This game beat the best of every game before it.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>Scene wiring: the caption the new-best mark takes the place of, the mark with its sound, and the labels of the game's merges, longest combo, 2048s and highest card.</summary>
    public void ConfigureStory(SceneObject scoreCaption, SceneObject newBest, AudioClip? newBestClip, IEnumerable<Label> figures)
    {
        _scoreCaption = scoreCaption;
        _newBest = newBest;
        _newBestClip = newBestClip;
        _figures.AddRange(figures);
        newBest.SetActive(false);
    }

    protected override void Update()
    {
        if (!Counting || _scoreTxt == null)
        {
            return;
        }

        _counted += World.Time.DeltaTime;
        float t = ReducedMotion ? 1f : Math.Clamp(_counted / CountSeconds, 0f, 1f);
        float eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        int shown = t >= 1f ? _finalScore : (int)(_finalScore * (double)eased);
        if (shown != _shownScore)
        {
            _shownScore = shown;
            _scoreTxt.Text = FigureText.Number(shown);
        }

        if (!Counting && IsNewBest)
        {
            CelebrateBest();
        }
    }

    private void CelebrateBest()
    {
        if (_newBest == null)
        {
            return;
        }

        _scoreCaption?.SetActive(false);
        _newBest.SetActive(true);
        if (_sound?.IsSoundEnable == true)
        {
            Audio.PlayClipAtPoint(World, _newBestClip, World.MainCamera?.Transform.Position ?? System.Numerics.Vector3.Zero, 0.5f);
        }

        if (!ReducedMotion)
        {
            StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(World, 0f, 1f, n =>
            {
                float s = 1f + (0.3f * MathF.Sin(n * MathF.PI * 2f) * (1f - n));
                _newBest.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            }, null, 1.25f));
        }
    }
    private bool ReducedMotion => _settings?.ReducedMotion == true;

    /// <summary>
    /// Scene wiring: the game whose figures the panel tells, the career that kept its per-game figures, the restart button, the score's and best's labels,
    /// the settings (reduced motion), the sound switch and what loads the next game.
    /// </summary>
    public void Configure(LevelManager levels, CareerRecorder career, Button restartBtn, Label scoreTxt, Label bestTxt, PlayerSettings settings, AudioManager sound, GameManager games)
    {
        _levels = levels;
        _career = career;
        _settings = settings;
        _sound = sound;
        _games = games;
        _restartBtn = restartBtn;
        _scoreTxt = scoreTxt;
        _bestTxt = bestTxt;
    }

    /// <summary>Fills the panel before showing it, so the filling happens even when the show itself is refused.</summary>
    public override void Show(bool animate = true, Action? completed = null)
    {
        ShowRestart();
        World.Services.Require<AdsManager>().ShowOrPassAdsIfCan();
        // The game's final standing, as the model ended it: the figures the store holds.
        var levels = _levels ?? throw new InvalidOperationException("The game-over panel has not been configured by its scene.");
        int score = levels.Shown.Score;
        int best = levels.Shown.BestScore;
        _finalScore = score;
        _counted = 0f;
        // A practice or a challenge starts from no best of its own, so beating it would be no news: the note under the figures tells how it went.
        var career = _career ?? throw new InvalidOperationException("The game-over panel has not been configured by its scene.");
        var side = career.Game.Kind;
        bool keepsBest = side is SideGameKind.Main or SideGameKind.Daily;
        IsNewBest = keepsBest && score > levels.BestBefore && score >= best;
        // The button always leads to the main game: after a side game that is no second round of it.
        if (_restartBtn?.SceneObject.Find("Caption")?.GetComponent<Label>() is { } restartCaption)
        {
            restartCaption.Text = side == SideGameKind.Main ? Tr.T("PLAY AGAIN") : Tr.T("BACK TO MY GAME");
        }

        if (_scoreTxt != null)
        {
            _shownScore = ReducedMotion ? score : 0;
            _scoreTxt.Text = FigureText.Number(_shownScore);
        }
        else
        {
            _shownScore = score;
        }

        if (IsNewBest && !Counting)
        {
            CelebrateBest();
        }

        var game = career.ThisGame;
        int[] figures = [game.Merges, game.LongestCombo, game.TwoZeroFortyEights, game.HighestCard];
        for (int i = 0; i < _figures.Count && i < figures.Length; i++)
        {
            // A card's value is its name, written as on the card.
            _figures[i].Text = i == 3 ? FigureText.Plain(figures[i]) : FigureText.Number(figures[i]);
        }

        if (_bestTxt != null)
        {
            _bestTxt.Text = Tr.F(BestText, FigureText.Number(best));
        }

        if (keepsBest && score >= best && RatingPopUp.AvailableIn(World))
        {
            Invoke(ShowRating, RatingDelay);
        }

        base.Show(animate, completed);
    }

    public void ShowRestart() => _restartBtn?.SceneObject.SetActive(true);

    public void ShowRating()
    {
        var popUp = World.Services.Find<SharedUIManager>()?.RatingPopUp;
        if (popUp != null && !popUp.Showing)
        {
            popUp.Show(true, null);
        }
    }

    public void OnClickRestart() => _games?.LoadGame(new LoadGameData(GameType.New, 0), false, 1.0f);
}
