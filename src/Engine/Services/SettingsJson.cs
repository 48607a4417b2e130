using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorvic.Engine.Services;

/// <summary>
/// The settings file's format: <c>{"ints":{key:int…},"strings":{key:text…}}</c>, keys in ordinal
/// order, indented. Reading keeps every value it can and names the keys it cannot.
/// </summary>
internal static class SettingsJson
{
    private const string IntsSection = "ints";
    private const string StringsSection = "strings";
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>False when the file as a whole cannot be read (not JSON, not an object at the top,
    /// a section given twice); <paramref name="problem"/> then says why.</summary>
    public static bool TryRead(byte[] bytes, out SettingsFileContent content, out string problem)
    {
        content = new SettingsFileContent();
        problem = "";
        var text = bytes.AsMemory();
        // An editor may have saved it with a byte-order mark.
        if (text.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            var seenSections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not (IntsSection or StringsSection)) continue;
                if (!seenSections.Add(section.Name))
                {
                    problem = $"the section \"{section.Name}\" appears twice";
                    return false;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    content.Unreadable.Add(section.Name);
                    continue;
                }
                ReadSection(section.Value, section.Name == IntsSection, content);
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void ReadSection(JsonElement section, bool ints, SettingsFileContent content)
    {
        // A key given twice has no one value to believe: neither is kept.
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in section.EnumerateObject())
            counts[entry.Name] = counts.GetValueOrDefault(entry.Name) + 1;
        foreach (var entry in section.EnumerateObject())
        {
            var key = entry.Name;
            if (counts[key] > 1)
            {
                // Named once however often it repeats.
                if (counts[key] != int.MaxValue) content.Unreadable.Add(key);
                counts[key] = int.MaxValue;
                continue;
            }
            var value = entry.Value;
            if (ints && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                content.Ints[key] = number;
            else if (!ints && value.ValueKind == JsonValueKind.String)
                content.Strings[key] = value.GetString()!;
            else
                content.Unreadable.Add(key);
        }
    }

    public static byte[] Render(IReadOnlyDictionary<string, int> intValues, IReadOnlyDictionary<string, string> stringValues)
    {
        var ints = new JsonObject();
        foreach (var key in intValues.Keys.Order(StringComparer.Ordinal)) ints[key] = intValues[key];
        var strings = new JsonObject();
        foreach (var key in stringValues.Keys.Order(StringComparer.Ordinal)) strings[key] = stringValues[key];
        var json = new JsonObject { [IntsSection] = ints, [StringsSection] = strings }.ToJsonString(Indented);
        return System.Text.Encoding.UTF8.GetBytes(json);
    }
}
