using Doubledeck.Engine;

namespace Doubledeck.Game.Flow;

/// <summary>Hands the career the time the game is played, frame by frame, and what is left of it when the game screen goes.</summary>
public sealed class PlayTimeClock : Component
{
    private LevelManager? _levels;
    private CareerRecorder? _career;

    /// <summary>Scene wiring: the game whose playing time counts, and the career it counts in.</summary>
    public void Configure(LevelManager levels, CareerRecorder career)
    {
        _levels = levels;
        _career = career;
    }

    protected override void Update()
    {
        if (_levels is { CurrentState: LevelManager.State.Playing })
        {
            // A still board may have slept between frames: that time was played too.
            _career?.CountPlayed(World.Time.SecondsSinceLastFrame);
        }
    }

    protected override void OnDestroyed() => _career?.KeepTimePlayed();
}
