namespace Doubledeck;

/// <summary>The desktop's named folders, as xdg-user-dirs writes them in <c>user-dirs.dirs</c>.</summary>
internal static class UserDirs
{
    /// <summary>The pictures folder: XDG_PICTURES_DIR from the file under the config folder, else ~/Pictures.</summary>
    public static string Pictures(string configHome, string home)
    {
        string file = Path.Combine(configHome, "user-dirs.dirs");
        string fallback = Path.Combine(home, "Pictures");
        try
        {
            return File.Exists(file) ? Find(File.ReadLines(file), "XDG_PICTURES_DIR", home) ?? fallback : fallback;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
    }

    /// <summary>
    /// A folder from the file's lines, which read <c>XDG_NAME_DIR="$HOME/Name"</c> or an absolute path;
    /// null when it is not there, or names the home folder itself (the desktop's way to turn it off).
    /// </summary>
    internal static string? Find(IEnumerable<string> lines, string name, string home)
    {
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                continue;
            }

            string value = line[(name.Length + 1)..].Trim('"');
            string path = value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value[5..] : value;
            path = path.TrimEnd('/');
            return Path.IsPathRooted(path) && path != home.TrimEnd('/') ? path : null;
        }

        return null;
    }
}
