/*
 * Turns the text of a map file into an array of records and back, and reports text it cannot
 * accept with an exception that names the record or key at fault. FromJson parses the whole
 * document, checks the wrapper, then hands its elements in order to ReadItem. Map records go
 * through the hand-written ReadMap and WriteMap, which fix the keys and ranges; other element
 * types go through JsonSerializer with GenericOptions. The static option objects are the only
 * shared state, so calls do not depend on one another. MapBuilder catches MapFormatException
 * around its stage table and carries on with an empty one, whereas LoadMap lets it reach its
 * caller.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorlick.Game.Maps;

/// <summary>
/// Thrown when a map file (or the stage table) cannot be read: the text is not JSON, the wrapper object
/// or its "Items" array is missing, or a record has a value of the wrong kind. The message names what is
/// wrong so that a loader can log it and carry on without the file.
/// </summary>
public sealed class MapFormatException : Exception
{
    /// <summary>
    /// For text that parsed but breaks a rule of the format, where there is no underlying exception
    /// to carry.
    /// </summary>
    public MapFormatException(string message)
        : base(message)
    {
    }

    public MapFormatException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// Reads and writes a JSON array through a wrapper object with the single key "Items", the shape of the
/// game's map files. <see cref="Map"/> records are written with the keys "Position" {"x","y","z"},
/// "Type", "TileBase", "TileType", "MapIndex" in that order; reading tolerates missing keys (they keep
/// their defaults) and a missing or null "TileBase".
/// </summary>
public static class JsonHelper
{
    /// <summary>The object that carries the array in the file.</summary>
    public sealed class Wrapper<T>
    {
        public T[] Items = Array.Empty<T>();
    }

    /// <summary>
    /// The line ending is fixed because the writer otherwise uses the platform's own, and the same
    /// map would give different bytes on Windows and Linux.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
    };

    /// <summary>
    /// Strict JSON: a trailing comma, as in {"Items":[1,]}, or a comment makes Parse throw, which
    /// FromJson turns into a MapFormatException.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    // Used for element types other than Map: public fields are serialised, Vector3 as {"x","y","z"}.
    private static readonly JsonSerializerOptions GenericOptions = new()
    {
        IncludeFields = true,
        Converters = { new Vector3Converter() },
    };

    /// <summary>Parses <paramref name="json"/> as a wrapper object and returns its "Items".</summary>
    /// <exception cref="MapFormatException">The text is not JSON, has no "Items" array, or a record is malformed.</exception>
    public static T[] FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new MapFormatException($"Map file is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }

        // Elements are views into the document's memory, so the records must be fully built before
        // it is disposed at the end of this block.
        using (document)
        {
            JsonElement root = document.RootElement;
            // Must precede the key lookup: TryGetProperty throws InvalidOperationException on
            // anything but an object, and TryGetKey would report that as bad Unicode.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new MapFormatException($"Map file must hold one JSON object with the key \"Items\"; found a JSON {Describe(root.ValueKind)}.");
            }

            // The match is case-sensitive, so a file with "items" is refused.
            if (!TryGetKey(root, "Items", out JsonElement items))
            {
                throw new MapFormatException("Map file has no \"Items\" array.");
            }

            if (items.ValueKind != JsonValueKind.Array)
            {
                throw new MapFormatException($"Map file's \"Items\" must be an array; found a JSON {Describe(items.ValueKind)}.");
            }

            var result = new T[items.GetArrayLength()];
            // Declared outside the try so that the catch can name the record. It advances only
            // after a record is read, so on failure it still holds the index of the failing one.
            int i = 0;
            try
            {
                foreach (JsonElement element in items.EnumerateArray())
                {
                    result[i] = ReadItem<T>(element, i);
                    i++;
                }
            }
            catch (InvalidOperationException e)
            {
                // The parser lets escapes such as "\uD800" through; reading such a key or text fails.
                throw new MapFormatException($"Map file record {i} holds a key or text that is not valid Unicode: {e.Message}", e);
            }

            return result;
        }
    }

    /// <summary>Wraps <paramref name="array"/> in a wrapper object and writes it pretty-printed.</summary>
    public static string ToJson<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        using var stream = new MemoryStream();
        // The writer buffers its output, so its own using block must end before the stream is
        // read; otherwise the end of the text would be missing.
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("Items");
            writer.WriteStartArray();
            foreach (T item in array)
            {
                // A null element fails this test and is written by the serializer as null, which
                // ReadMap refuses on reading.
                if (item is Map map)
                {
                    WriteMap(writer, map);
                }
                else
                {
                    JsonSerializer.Serialize(writer, item, GenericOptions);
                }
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        // GetBuffer returns the whole backing array without copying, so the length must bound the
        // decoding: 40 bytes written into a 256-byte buffer decode as 40.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Comparing names can mean unescaping them, which throws on a lone surrogate. Lookups inside
    /// records need no such wrapper, as the catch around FromJson's loop covers them.
    /// </summary>
    private static bool TryGetKey(JsonElement owner, string key, out JsonElement value)
    {
        try
        {
            return owner.TryGetProperty(key, out value);
        }
        catch (InvalidOperationException e)
        {
            throw new MapFormatException($"Map file holds a key that is not valid Unicode: {e.Message}", e);
        }
    }

    private static T ReadItem<T>(JsonElement element, int index)
    {
        if (typeof(T) == typeof(Map))
        {
            // The detour through object is needed because C# has no direct conversion from Map to
            // an open type parameter.
            return (T)(object)ReadMap(element, index);
        }

        try
        {
            T? value = element.Deserialize<T>(GenericOptions);
            // A JSON null gives null for a reference type; refusing it keeps null out of the
            // returned array. This exception is not a JsonException, so it passes the catch below
            // unchanged.
            if (value is null)
            {
                throw new MapFormatException($"Map file record {index} is null.");
            }

            return value;
        }
        catch (JsonException e)
        {
            throw new MapFormatException($"Map file record {index} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Checks run in the order written, so a record with several errors reports the first. Keys not
    /// looked up here are ignored.
    /// </summary>
    private static Map ReadMap(JsonElement element, int index)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new MapFormatException($"Map file record {index} must be an object; found a JSON {Describe(element.ValueKind)}.");
        }

        var map = new Map();
        // A missing key leaves the position at zero, but an explicit null is refused, unlike for
        // "TileBase".
        if (element.TryGetProperty("Position", out JsonElement position))
        {
            if (position.ValueKind != JsonValueKind.Object)
            {
                throw new MapFormatException($"Map file record {index}: \"Position\" must be an object with \"x\", \"y\" and \"z\"; found a JSON {Describe(position.ValueKind)}.");
            }

            map.Position = new Vector3(
                ReadFloat(position, "x", index),
                ReadFloat(position, "y", index),
                ReadFloat(position, "z", index));
        }

        int type = ReadInt(element, "Type", index, 0);
        // A cast to an enum checks nothing, and the value serves as an array index: MapBuilder
        // sizes Item_Pool by PrefabType.Max, so Max itself is already out of range.
        if (type < 0 || type >= (int)PrefabType.Max)
        {
            throw new MapFormatException($"Map file record {index}: \"Type\" {type} is not a placed-object kind (0 to {(int)PrefabType.Max - 1}).");
        }

        map.Type = (PrefabType)type;

        if (element.TryGetProperty("TileBase", out JsonElement tileBase) && tileBase.ValueKind != JsonValueKind.Null)
        {
            if (tileBase.ValueKind != JsonValueKind.Object)
            {
                throw new MapFormatException($"Map file record {index}: \"TileBase\" must be an object reference {{\"instanceID\": n}} or null; found a JSON {Describe(tileBase.ValueKind)}.");
            }

            // An empty object gives a reference with number 0, which is distinct from no reference
            // and is written back as an object rather than null.
            map.TileBase = new TileRef(ReadInt(tileBase, "instanceID", index, 0));
        }

        int tileType = ReadInt(element, "TileType", index, 0);
        // OneLineTile indexes its tile assets with this value, so it is bounded here before the
        // cast.
        if (tileType < 0 || tileType >= (int)TileType.Max)
        {
            throw new MapFormatException($"Map file record {index}: \"TileType\" {tileType} is not a tile kind (0 to {(int)TileType.Max - 1}).");
        }

        map.TileType = (TileType)tileType;
        // Not limited to a range here; code that indexes layers with it must check it, as
        // OneLineTile does by skipping values outside 0 to 3.
        map.MapIndex = ReadInt(element, "MapIndex", index, 0);
        return map;
    }

    private static float ReadFloat(JsonElement owner, string key, int index)
    {
        if (!owner.TryGetProperty(key, out JsonElement value))
        {
            return 0f;
        }

        // The kind is tested first because TryGetSingle throws on a non-number. The finite test
        // catches numbers too large for a float: 1e39 parses as infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float result) || !float.IsFinite(result))
        {
            throw new MapFormatException($"Map file record {index}: \"Position\".\"{key}\" must be a finite number; found {value.GetRawText()}.");
        }

        return result;
    }

    private static int ReadInt(JsonElement owner, string key, int index, int fallback)
    {
        if (!owner.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        // TryGetInt32 refuses fractions, and also 2.0 and 3000000000, which is beyond the int
        // range. The fallback serves only a missing key, so an explicit null fails here.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
        {
            throw new MapFormatException($"Map file record {index}: \"{key}\" must be a whole number; found {value.GetRawText()}.");
        }

        return result;
    }

    /// <summary>
    /// Writes every key even at its default, so a record read without "TileBase" comes back with it
    /// as null.
    /// </summary>
    private static void WriteMap(Utf8JsonWriter writer, Map map)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("Position");
        Vector3Converter.WriteVector(writer, map.Position);
        writer.WriteNumber("Type", (int)map.Type);
        writer.WritePropertyName("TileBase");
        if (map.TileBase is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStartObject();
            writer.WriteNumber("instanceID", map.TileBase.instanceID);
            writer.WriteEndObject();
        }

        writer.WriteNumber("TileType", (int)map.TileType);
        writer.WriteNumber("MapIndex", map.MapIndex);
        writer.WriteEndObject();
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value of unknown kind",
    };

    /// <summary>
    /// Vector3's own fields are X, Y and Z; without this converter the serializer would use those
    /// upper-case names. WriteMap shares WriteVector, so both paths give the same shape.
    /// </summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        /// <summary>
        /// Entered on the opening brace and must return on the matching closing one, or the
        /// serializer rejects the converter's result.
        /// </summary>
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("A vector must be an object with \"x\", \"y\" and \"z\".");
            }

            var v = Vector3.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string? name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "x": v.X = reader.GetSingle(); break;
                    case "y": v.Y = reader.GetSingle(); break;
                    case "z": v.Z = reader.GetSingle(); break;
                    // Skip passes over a whole nested value, so the next Read lands on a key:
                    // {"x":1,"w":[2,3],"z":4} gives (1, 0, 4).
                    default: reader.Skip(); break;
                }
            }

            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteVector(writer, value);

        /// <summary>
        /// WriteNumber throws ArgumentException for NaN or infinity, so a vector holding one makes
        /// ToJson fail.
        /// </summary>
        public static void WriteVector(Utf8JsonWriter writer, Vector3 value)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }
}
