using System.Globalization;
using System.Text.Json;

namespace SchoolTown.Game.Progress;

/// <summary>A person's standing with the player, found again by the person's object name.</summary>
public readonly record struct PersonBond(string name, int friendship, int relationship, int relationState);

/// <summary>
/// What lasts of a game from one launch to the next. Only calm things are kept: a fight, a ride, a seat or an open
/// menu is not, so a loaded game always starts with the player standing at a go-menu spot.
/// </summary>
public sealed class SavedGame
{
    /// <summary>The layout of the file this build writes; a file of a later layout is not guessed at.</summary>
    public const int CurrentVersion = 1;

    public DateTime savedAtUtc;
    /// <summary>The character chosen on the character-select screen (not the clothes worn).</summary>
    public int character;
    public int money;
    public int hp;
    /// <summary>Object names of the things the player carries.</summary>
    public List<string> items = new();
    public List<PersonBond> persons = new();
    /// <summary>Go-menu spots the player has been to.</summary>
    public List<int> visited = new();
    /// <summary>Names of the aims done.</summary>
    public List<string> aims = new();
    /// <summary>The go-menu spot nearest to where the player was.</summary>
    public int spot;

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", CurrentVersion);
            w.WriteString("savedAt", savedAtUtc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteNumber("character", character);
            w.WriteNumber("money", money);
            w.WriteNumber("hp", hp);
            w.WriteNumber("spot", spot);
            w.WriteStartArray("items");
            foreach (var i in items) w.WriteStringValue(i);
            w.WriteEndArray();
            w.WriteStartArray("visited");
            foreach (var v in visited) w.WriteNumberValue(v);
            w.WriteEndArray();
            w.WriteStartArray("aims");
            foreach (var a in aims) w.WriteStringValue(a);
            w.WriteEndArray();
            w.WriteStartArray("persons");
            foreach (var p in persons)
            {
                w.WriteStartObject();
                w.WriteString("name", p.name);
                w.WriteNumber("friendship", p.friendship);
                w.WriteNumber("relationship", p.relationship);
                w.WriteNumber("relationState", p.relationState);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The game in a file's bytes, or null with what is wrong: not JSON, cut short, a field missing or of the wrong kind, a later version.</summary>
    public static SavedGame? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length == 0) { problem = "it is empty"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            int version = Int(root, "version");
            if (version > CurrentVersion) { problem = $"it was written by a later version of the game (layout {version}, this one reads {CurrentVersion})"; return null; }
            if (version < 1) { problem = $"its layout {version} is unknown"; return null; }
            var g = new SavedGame
            {
                savedAtUtc = DateTime.Parse(Str(root, "savedAt"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime(),
                character = Int(root, "character"),
                money = Int(root, "money"),
                hp = Int(root, "hp"),
                spot = Int(root, "spot"),
            };
            foreach (var e in Array(root, "items")) g.items.Add(e.GetString() ?? throw new FormatException("an item is not a name"));
            foreach (var e in Array(root, "visited")) g.visited.Add(e.GetInt32());
            foreach (var e in Array(root, "aims")) g.aims.Add(e.GetString() ?? throw new FormatException("an aim is not a name"));
            foreach (var e in Array(root, "persons"))
                g.persons.Add(new PersonBond(Str(e, "name"), Int(e, "friendship"), Int(e, "relationship"), Int(e, "relationState")));
            return g;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            problem = $"a value is missing or of the wrong kind ({e.Message})";
        }
        return null;
    }

    private static int Int(JsonElement o, string name) => Field(o, name).GetInt32();

    private static string Str(JsonElement o, string name) => Field(o, name).GetString() ?? throw new FormatException($"'{name}' is not text");

    private static JsonElement.ArrayEnumerator Array(JsonElement o, string name) => Field(o, name).EnumerateArray();

    private static JsonElement Field(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? v : throw new KeyNotFoundException($"'{name}' is missing");
}
