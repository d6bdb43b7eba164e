using System.Globalization;
using Doubledeck.Engine;

namespace Doubledeck;

/// <summary>
/// Every warning and error of the game's runs, kept in a small file: a game started from the menu
/// has no terminal to read them in. Past <see cref="MaxBytes"/> the file becomes the one old copy
/// (<c>doubledeck.log.1</c>) and a new one begins.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "doubledeck.log";
    public const long MaxBytes = 256 * 1024;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly bool _makeFolder;
    private FileStream? _stream;
    private bool _failed;

    /// <param name="makeFolder">
    /// Whether the log may make its folder: yes for the log's own, no for a save folder, which the
    /// game alone makes (and makes again when it is taken away).
    /// </param>
    public LogFile(string folder, bool makeFolder = true)
    {
        _path = System.IO.Path.Combine(folder, FileName);
        _makeFolder = makeFolder;
    }

    public string Path => _path;

    /// <summary>Keeps the log's warnings and errors from now on.</summary>
    public void Follow(Log log) => log.LineWritten += line =>
    {
        if (line.StartsWith("warn: ", StringComparison.Ordinal) || line.StartsWith("error: ", StringComparison.Ordinal))
        {
            Append(line);
        }
    };

    /// <summary>Adds one line with the time and the process; a log that cannot be written is given up quietly.</summary>
    public void Append(string line)
    {
        string stamped = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} [{Environment.ProcessId}] {Log.Printable(line)}\n");
        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                var stream = Open();
                stream.Write(System.Text.Encoding.UTF8.GetBytes(stamped));
                stream.Flush();
            }
            catch (DirectoryNotFoundException) when (!_makeFolder)
            {
                // The save folder is gone for now; the game makes it again, and the next line goes in.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full disk, a link planted in the log's place: the lines still go to the terminal.
                _failed = true;
                Drop();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Drop();
        }
    }

    /// <summary>Lets the stream go; it holds no bytes of its own, so closing it writes nothing that could fail.</summary>
    private void Drop()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
        }

        _stream = null;
    }

    private FileStream Open()
    {
        if (_stream != null && _stream.Length < MaxBytes)
        {
            return _stream;
        }

        Drop();
        if (_makeFolder)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
        }

        // Opened before its size is asked, so the size is the file's own and never a link's target.
        var stream = RegularFile.OpenAppend(_path);
        if (stream.Length >= MaxBytes)
        {
            stream.Dispose();
            File.Move(_path, _path + ".1", overwrite: true);
            stream = RegularFile.OpenAppend(_path);
        }

        _stream = stream;
        return _stream;
    }
}
