using Doubledeck.Engine;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Doubledeck.Backend;

/// <summary>Pictures of the window: the ones asked for while playing (F12) and the one of the last frame.</summary>
internal sealed class ScreenCapture(Log log)
{
    private readonly List<string> _requests = new();
    private readonly List<string> _failed = new();

    /// <summary>Pictures asked for and not taken yet: the next frame is drawn for them even when nothing moved.</summary>
    public bool Pending => _requests.Count > 0;

    /// <summary>Whether a picture to that path could not be written.</summary>
    public bool Failed(string path) => _failed.Contains(path);

    /// <summary>Saves the next drawn frame as a PNG at that path.</summary>
    public void Request(string path) => _requests.Add(path);

    /// <summary>Takes the pictures asked for, each announced in the log; the caller is drawing the frame.</summary>
    public void TakeRequested()
    {
        foreach (string path in _requests)
        {
            Take(path, announce: true);
        }

        _requests.Clear();
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG; a failure is a warning, not an error.</summary>
    public void Take(string path, bool announce)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved = false;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Written whole or not at all: a full disk leaves no cut-short picture behind.
            RegularFile.WriteWhole(path, RgbaImage.EncodePng(image));
            saved = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            RegularFile.RemoveStaleTemp(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (!saved)
        {
            _failed.Add(path);
            log.Warn($"could not save the screenshot {path}");
        }
        else if (announce)
        {
            log.Info($"screenshot saved: {path}");
        }
    }
}
