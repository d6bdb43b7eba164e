using System.Text.Json.Serialization.Metadata;

namespace Doubledeck.Engine;

/// <summary>Authored data by name from <c>data/&lt;Name&gt;.json</c>, and named procedural assets; each is made once.</summary>
public sealed class Resources(string dataDirectory, Log log)
{
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _records = new();

    public string DataDirectory { get; } = dataDirectory;

    /// <summary>Registers how to make an asset the first time it is asked for.</summary>
    public void Register<T>(string name, Func<T> factory) where T : class
    {
        _factories[name] = factory;
        _cache.Remove(name);
    }

    /// <summary>The named asset, or null when none is registered or it is of another type.</summary>
    public T? Get<T>(string name) where T : class
    {
        if (_cache.TryGetValue(name, out var cached))
        {
            return cached as T;
        }

        if (!_factories.TryGetValue(name, out var factory))
        {
            return null;
        }

        var made = factory();
        _cache[name] = made;
        return made as T;
    }

    /// <summary>The authored record <c>data/&lt;name&gt;.json</c>, or null when the file is missing or does not read as a <typeparamref name="T"/>.</summary>
    public T? LoadJson<T>(string name, JsonTypeInfo<T> info) where T : class
    {
        // Asked for every frame by some readers: the key is made without a string.
        var key = (typeof(T), name);
        if (_records.TryGetValue(key, out var cached))
        {
            return cached as T;
        }

        T? value = null;
        string path = Path.Combine(DataDirectory, name + ".json");
        if (File.Exists(path))
        {
            try
            {
                value = JsonRecord.Deserialize(File.ReadAllText(path), info);
            }
            catch (System.Text.Json.JsonException ex)
            {
                log.Error($"the data file {name}.json does not read: {ex.Message}");
            }
        }

        _records[key] = value;
        return value;
    }
}
