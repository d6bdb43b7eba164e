using System.Collections;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;

namespace Doubledeck;

/// <summary>One run of the game: the world with its save file, art and scenes, and the clean quit that keeps every move.</summary>
public sealed class GameSession : IDisposable
{
    /// <summary>A clean quit lets running moves finish for at most this much game time.</summary>
    public const float FinishSeconds = 5f;

    private readonly FolderLock _folderLock;

    /// <summary>A replay plays on a copy of the store and leaves the file exactly as it found it.</summary>
    private readonly bool _saves;

    /// <param name="folderLock">The save folder already taken by <see cref="LockFolder"/>; taken here when not given.</param>
    public GameSession(CommandLine options, IAudioOutput? audio, IUrlOpener? urlOpener, Log? log = null, FolderLock? folderLock = null)
    {
        Log = log ?? new Log(Console.Error);
        DataDir = options.ResolveDataDir();
        _saves = !options.PlaysBack;
        // Nothing in the folder is touched before it is ours: a second game leaves it as it is.
        _folderLock = folderLock ?? LockFolder(DataDir);
        if (_folderLock.IsHeld)
        {
            foreach (string folder in new[] { DataDir, options.ResolveStateDir() }.Distinct())
            {
                RegularFile.RemoveStaleTemp(Path.Combine(folder, Backend.WindowState.FileName));
            }
        }

        Store = new FilePreferenceStore(DataDir, Log, _folderLock, CareerKeys) { WriteInBackground = true };
        Store.LeaveOutValuesOutOfRange(Log);
        World = new World(new WorldOptions
        {
            Seed = options.Seed,
            Log = Log,
            Prefs = Store,
            Audio = audio,
            UrlOpener = urlOpener,
        });
        GuideRequest.Decide(World, options.Guide ? GuideMode.Forced : options.ProgramDriven ? GuideMode.Off : GuideMode.Auto);
        if (options.Daily)
        {
            World.Services.Get<Game.Services.SideGames>().DailyAtStart = Game.Model.DailyDeal.Today(DateTimeOffset.UtcNow);
        }

        GameArt.RegisterAll(World.Resources);
        GameScenes.Register(World);
    }

    /// <summary>The entries the save keeps in its career file.</summary>
    public static IEnumerable<string> CareerKeys => StoredKeys.FinishedGames.SelectMany(key => new[] { key.Name, StoredKeys.DailySlot + key.Name });

    public Log Log { get; }

    public string DataDir { get; }

    public FilePreferenceStore Store { get; }

    public World World { get; }

    public void Start() => World.Scenes.LoadNow(GameScenes.First(World));

    /// <summary>Makes and starts a session on a worker thread, for a window that opens meanwhile.</summary>
    public static Task<GameSession> StartInBackground(CommandLine options, IUrlOpener? urlOpener, Log log, FolderLock? folderLock = null) => Task.Run(() =>
    {
        var session = new GameSession(options, audio: null, urlOpener, log, folderLock);
        session.Start();
        return session;
    });

    /// <summary>
    /// Makes every picture and sound on a worker thread once the window shows its first frame: made
    /// while the window opened they held it up, and the splash leaves them most of a second, so the board
    /// still opens without a stall.
    /// </summary>
    public static void MakeArtAfterFirstFrame(Backend.WindowHost host)
    {
        void Shown(long frame)
        {
            host.FrameShown -= Shown;
            _ = Task.Run(() =>
            {
                // What the start left behind and what the art's canvases leave go back to the system, each
                // some megabytes that the managed heap would otherwise keep for the rest of the run.
                GiveBackGarbage();
                GameArt.GenerateAll();
                GiveBackGarbage();
            });
        }

        host.FrameShown += Shown;
    }

    private static void GiveBackGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>
    /// Plays the run on the host (a window, or none for a headless run) until its loop ends, then
    /// quits cleanly, whatever ended it. Returns the loop, which tells why and how many frames ran.
    /// </summary>
    public FrameLoop Play(IFrameHost? host, IEnumerator? driver, long? frameLimit, CancellationToken quit)
    {
        var loop = new FrameLoop(World, host) { Driver = driver, FrameLimit = frameLimit };
        try
        {
            loop.Run(quit);
        }
        finally
        {
            Close();
        }

        return loop;
    }

    /// <summary>Takes the save folder for this process, or fails as a usage error when another game has it.</summary>
    public static FolderLock LockFolder(string dataDir)
    {
        // A program started from this process in the instant the last session let go may still hold a copy
        // of its handle until that program is under way; a lock another game holds stays held past the wait.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (FolderLock.TryTake(dataDir) is { } taken)
            {
                return taken;
            }

            if (clock.ElapsedMilliseconds >= LockWaitMilliseconds)
            {
                throw new UsageException($"another game is using the save folder {dataDir}");
            }

            Thread.Sleep(20);
        }
    }

    private const int LockWaitMilliseconds = 500;

    /// <summary>
    /// Steps frames without drawing until no stack, pile or slot is busy, then writes the save file
    /// with the time played since the last move; a move still unfinished keeps the file as it was.
    /// </summary>
    public void Close()
    {
        new FrameLoop(World).StepWhile(() => GameScreen.Of(World)?.Board is { IsBoardBusy: true }, FinishSeconds);
        if (!_saves)
        {
            return;
        }

        GameScreen.Of(World)?.Career.KeepTimePlayed();
        Store.Save();
    }

    public void Dispose()
    {
        World.Dispose();
        Store.Dispose();
        _folderLock.Dispose();
    }
}
