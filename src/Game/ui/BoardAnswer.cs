using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// How the board says no: the part that refused shakes inside a red ring, a soft sound plays, and
/// where a reason helps a short line under the pile says it. The same line carries the board's other
/// short news (the sound switched, the undo's reasons).
/// </summary>
public sealed class BoardAnswer : Component
{
    public const float ShakeSeconds = 0.4f;
    public const float LineSeconds = 2f;
    public const float RefuseVolume = 0.3f;

    /// <summary>The ring lies just in front of what it marks.</summary>
    private const float RingDepth = 0.06f;

    private SpriteRenderer? _ring;
    private Label? _line;
    private AudioClip? _sound;
    private AudioManager? _soundSwitch;
    private PlayerSettings? _settings;
    private Vector3 _ringAt;
    private float _shakeLeft;
    private float _lineLeft;
    private GamePlayManager? _board;

    /// <summary>The line shown, while it shows; null otherwise.</summary>
    public string? Line => _lineLeft > 0f ? _line?.Text : null;

    /// <summary>The point of the board whose refusal shakes now, or null.</summary>
    public Vector3? Shaking => _shakeLeft > 0f ? _ringAt : null;

    /// <summary>How many refusals were answered, for the tests and the probe that time them.</summary>
    public int Answered { get; private set; }

    /// <summary>Scene wiring: the board whose parts it marks, the ring, the soft sound (which may be absent), the sound switch and the player's motion setting.</summary>
    public void Configure(GamePlayManager board, SpriteRenderer ring, AudioClip? sound, AudioManager soundSwitch, PlayerSettings settings)
    {
        _board = board;
        _ring = ring;
        _sound = sound;
        _soundSwitch = soundSwitch;
        _settings = settings;
        ring.SceneObject.SetActive(false);
        board.DragAndDrop.Refused += Refuse;
    }

    /// <summary>Scene wiring, once the screen's labels are built: the line under the pile.</summary>
    public void ConfigureLine(Label line)
    {
        _line = line;
        line.SceneObject.SetActive(false);
    }

    /// <summary>Answers a move the board would not take, on the part that refused, with the reason where it is not plain to see.</summary>
    public void Refuse(BoardMove move, MoveRefusal refusal)
    {
        var board = _board;
        if (board is not { IsLive: true })
        {
            return;
        }

        var place = refusal switch
        {
            MoveRefusal.BombLocked => board!.BombCardDrawer.Transform.Position,
            MoveRefusal.HoldersFull or MoveRefusal.StarKept or MoveRefusal.HolderEmpty => board!.Discarder.Transform.Position,
            _ when move.Kind is BoardMoveKind.Stack or BoardMoveKind.Bomb && move.Stack >= 0 && move.Stack < board!.Stacks.Count
                => board.Stacks[move.Stack].Target.DropAnchor,
            _ => board!.Drawer.Transform.Position,
        };
        string? reason = refusal switch
        {
            MoveRefusal.BombLocked => Tr.T("The bomb slot is locked: watch a video to open it"),
            MoveRefusal.HoldersFull => Tr.T("Every holder is full: watch a video to empty one"),
            MoveRefusal.StarKept => Tr.T("A star can't be thrown away"),
            MoveRefusal.GameOver => Tr.T("The game is over"),
            MoveRefusal.StackRefuses when move.Kind == BoardMoveKind.Bomb && board.Model.Stacks[move.Stack].Count == 0 => Tr.T("A bomb needs cards to clear"),
            _ => null,
        };
        Refuse(place, reason);
    }

    /// <summary>A key past the ones already waiting: the pile shakes and the line says how many wait.</summary>
    public void RefuseKey(int waiting)
    {
        if (_board is { IsLive: true })
        {
            Refuse(_board!.Drawer.Transform.Position, Tr.N("{0} move is waiting already", "{0} moves are waiting already", waiting));
        }
    }

    /// <summary>Shakes a ring at this point of the board and plays the soft sound; the line too, when given.</summary>
    public void Refuse(Vector3 at, string? line)
    {
        Answered++;
        _ringAt = at;
        _shakeLeft = ShakeSeconds;
        if (_ring != null)
        {
            _ring.SceneObject.SetActive(true);
            Shake();
        }

        if (_sound != null && _soundSwitch is { IsSoundEnable: true })
        {
            var camera = World.MainCamera;
            Audio.PlayClipAtPoint(World, _sound, camera != null ? camera.Transform.Position : Vector3.Zero, RefuseVolume);
        }

        if (line != null)
        {
            Say(line);
        }
    }

    /// <summary>Shows a short line under the pile for a while.</summary>
    public void Say(string text)
    {
        if (_line == null)
        {
            return;
        }

        _line.Text = text;
        _line.SceneObject.SetActive(true);
        _lineLeft = LineSeconds;
    }

    protected override void Update()
    {
        if (_shakeLeft > 0f)
        {
            _shakeLeft -= World.Time.DeltaTime;
            if (_shakeLeft <= 0f)
            {
                _ring?.SceneObject.SetActive(false);
            }
            else
            {
                Shake();
            }
        }

        if (_lineLeft > 0f)
        {
            _lineLeft -= World.Time.DeltaTime;
            if (_lineLeft <= 0f)
            {
                _line?.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Three quick swings that die away, fading with them; still with reduced motion, where it only fades.</summary>
    private void Shake()
    {
        float done = 1f - (_shakeLeft / ShakeSeconds);
        bool still = _settings is { ReducedMotion: true };
        float swing = still ? 0f : 0.12f * (1f - done) * MathF.Sin(done * MathF.PI * 6f);
        _ring!.Transform.Position = new Vector3(_ringAt.X + swing, _ringAt.Y, _ringAt.Z - RingDepth);
        _ring.Color = UiPalette.Red with { A = 0.35f + (0.65f * (1f - done)) };
    }
}
