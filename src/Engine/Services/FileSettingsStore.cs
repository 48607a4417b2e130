using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorvic.Engine.Services;

/// <summary>
/// The settings store as a JSON file in the user's data folder. Written atomically (a temp file is
/// written, flushed to disk and renamed over the old one) and only when a value changed. A file
/// that cannot be read is moved aside, logged, and play goes on with defaults.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private readonly string path;
    private readonly ILog log;

    public FileSettingsStore(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        ReadFile();
    }

    public string FilePath => path;

    /// <summary>$XDG_DATA_HOME/ZorvicPancake, else ~/.local/share/ZorvicPancake.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ZorvicPancake");
    }

    private void ReadFile()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("top level is not an object");
            var ints = new List<KeyValuePair<string, int>>();
            var strings = new List<KeyValuePair<string, string>>();
            foreach (var (key, node) in root["ints"] as JsonObject ?? new JsonObject())
                ints.Add(new(key, node!.GetValue<int>()));
            foreach (var (key, node) in root["strings"] as JsonObject ?? new JsonObject())
                strings.Add(new(key, node!.GetValue<string>()));
            Load(ints, strings);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or NullReferenceException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                log.Warning($"Settings file {path} could not be read ({e.Message}); moved to {aside}, starting with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Settings file {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting with defaults");
            }
        }
    }

    protected override void Persist(IReadOnlyDictionary<string, int> intValues, IReadOnlyDictionary<string, string> stringValues)
    {
        var ints = new JsonObject();
        foreach (var key in intValues.Keys.Order(StringComparer.Ordinal)) ints[key] = intValues[key];
        var strings = new JsonObject();
        foreach (var key in stringValues.Keys.Order(StringComparer.Ordinal)) strings[key] = stringValues[key];
        var json = new JsonObject { ["ints"] = ints, ["strings"] = strings }
            .ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(json);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing; the values stay in memory and the next flush tries again.
            log.Error($"Settings could not be saved to {path}: {e.Message}");
            Dirty = true;
        }
    }
}
