using System.Text;
using System.Text.Json;

namespace Vorlick.Game.Maps;

/// <summary>
/// One stage of the stage table: an identifier (not read by the game) and the names of its map pieces,
/// bottom piece first. A name is the map file's name without its "Map_" prefix; the game uses the
/// first three.
/// </summary>
public sealed class StageMapData
{
    public string id = string.Empty;
    public string[] stage = Array.Empty<string>();

    public string ID
    {
        get => id;
        set => id = value;
    }

    public string[] Stage
    {
        get => stage;
        set => stage = value;
    }
}

/// <summary>
/// The stage table: the stages in play order (row 0 is the first stage). It is read from a JSON file of
/// the shape
/// <code>
/// { "SheetName": "...", "WorksheetName": "...",
///   "dataArray": [ { "id": "1", "stage": ["Stage1_A", "Stage1_B", "Stage1_C"] }, ... ] }
/// </code>
/// "SheetName" and "WorksheetName" record where the table was filled from; the game does not read them.
/// </summary>
public sealed class StageMap
{
    /// <summary>The table's file, relative to the content folder.</summary>
    public const string DefaultFile = "stages/StageMap.json";

    public string SheetName = string.Empty;
    public string WorksheetName = string.Empty;
    public StageMapData[]? dataArray;

    /// <summary>Called when the table comes into use: a missing row array becomes an empty one.</summary>
    public void OnEnable()
    {
        dataArray ??= Array.Empty<StageMapData>();
    }

    /// <summary>Number of stages (0 while the table has no rows).</summary>
    public int Count => dataArray?.Length ?? 0;

    /// <summary>Reads the table from the file <see cref="DefaultFile"/> under <paramref name="contentRoot"/>.</summary>
    public static StageMap LoadFromContent(string contentRoot) => Load(Path.Combine(contentRoot, DefaultFile));

    /// <summary>Reads the table from a file and enables it.</summary>
    /// <exception cref="MapFormatException">The file cannot be read or is not a stage table.</exception>
    public static StageMap Load(string path)
    {
        // Read safely: a pipe, a device or an oversized file at the table's name is refused, not waited on.
        string text = Vorlick.Engine.Storage.DataFile.TryReadText(path, Vorlick.Engine.ContentStore.MaxFileBytes, out var problem)
            ?? throw new MapFormatException($"Stage table \"{path}\" cannot be read: {problem}");

        try
        {
            return FromJson(text);
        }
        catch (MapFormatException e)
        {
            throw new MapFormatException($"Stage table \"{path}\": {e.Message}", e);
        }
    }

    /// <summary>Parses a table; a missing "dataArray" gives an empty table.</summary>
    /// <exception cref="MapFormatException">The text is not JSON or a value has the wrong kind.</exception>
    public static StageMap FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new MapFormatException($"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }

        using (document)
        {
            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // The parser lets escapes such as "\uD800" through; reading such a key or text fails.
                throw new MapFormatException($"the table holds a key or text that is not valid Unicode: {e.Message}", e);
            }
        }
    }

    private static StageMap Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new MapFormatException("the table must be one JSON object.");
        }

        var table = new StageMap
        {
            SheetName = ReadString(root, "SheetName", "table"),
            WorksheetName = ReadString(root, "WorksheetName", "table"),
        };

        if (root.TryGetProperty("dataArray", out JsonElement rows) && rows.ValueKind != JsonValueKind.Null)
        {
            if (rows.ValueKind != JsonValueKind.Array)
            {
                throw new MapFormatException("\"dataArray\" must be an array of stages.");
            }

            var data = new StageMapData[rows.GetArrayLength()];
            int i = 0;
            foreach (JsonElement row in rows.EnumerateArray())
            {
                data[i] = ReadRow(row, i);
                i++;
            }

            table.dataArray = data;
        }

        table.OnEnable();
        return table;
    }

    /// <summary>Writes the table pretty-printed, in the shape <see cref="FromJson"/> reads.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteString("SheetName", SheetName);
            writer.WriteString("WorksheetName", WorksheetName);
            writer.WritePropertyName("dataArray");
            writer.WriteStartArray();
            foreach (StageMapData row in dataArray ?? Array.Empty<StageMapData>())
            {
                writer.WriteStartObject();
                writer.WriteString("id", row.id);
                writer.WritePropertyName("stage");
                writer.WriteStartArray();
                foreach (string name in row.stage)
                {
                    writer.WriteStringValue(name);
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length) + "\n";
    }

    private static StageMapData ReadRow(JsonElement row, int index)
    {
        string where = $"stage row {index}";
        if (row.ValueKind != JsonValueKind.Object)
        {
            throw new MapFormatException($"{where} must be an object with \"id\" and \"stage\".");
        }

        var data = new StageMapData { id = ReadString(row, "id", where) };
        if (row.TryGetProperty("stage", out JsonElement names) && names.ValueKind != JsonValueKind.Null)
        {
            if (names.ValueKind != JsonValueKind.Array)
            {
                throw new MapFormatException($"{where}: \"stage\" must be an array of map names.");
            }

            var list = new string[names.GetArrayLength()];
            int i = 0;
            foreach (JsonElement name in names.EnumerateArray())
            {
                if (name.ValueKind != JsonValueKind.String)
                {
                    throw new MapFormatException($"{where}: piece {i} must be a map name in quotes; found {name.GetRawText()}.");
                }

                list[i] = name.GetString()!;
                i++;
            }

            data.stage = list;
        }

        return data;
    }

    private static string ReadString(JsonElement owner, string key, string where)
    {
        if (!owner.TryGetProperty(key, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
        {
            return string.Empty;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new MapFormatException($"{where}: \"{key}\" must be a string; found {value.GetRawText()}.");
        }

        return value.GetString()!;
    }
}
