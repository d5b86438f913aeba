/*
 * Turns JSON text into typed arrays or objects and writes arrays back as compact JSON. Text is
 * read through TryParse, which gives null for blank or malformed input, and the root must then
 * have the expected type. One unfit element rejects the whole array, so callers never get partial
 * data. The writers share a generic helper that owns the buffer and turns a null array into the
 * text null, which reads back as null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Redline.Runtime;

/// <summary>
/// Reading and writing the small JSON texts the game keeps: arrays of ints, floats and strings,
/// two-dimensional int arrays and objects. A text that cannot be read gives the caller's fallback.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// Nesting deeper than 16 makes the parser throw, which TryParse turns into null.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    public static int[]? TryIntArray(string? text)
    {
        var node = TryParse(text) as JsonArray;
        return node == null ? null : IntArray(node);
    }

    /// <summary>
    /// Returns the fallback instance itself, not a copy. The text [] is a valid empty array and
    /// does not trigger it.
    /// </summary>
    public static int[] IntArrayOr(string? text, int[] fallback) => TryIntArray(text) ?? fallback;

    public static float[]? TryFloatArray(string? text)
    {
        var node = TryParse(text) as JsonArray;
        return node == null ? null : FloatArray(node);
    }

    public static string[]? TryStringArray(string? text)
    {
        if (TryParse(text) is not JsonArray a) return null;
        var r = new string[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            // A JSON null arrives as a null node and a number has no string value, so ["a",null]
            // and ["a",1] both give null.
            if (a[i] is not JsonValue v || !v.TryGetValue(out string? s)) return null;
            r[i] = s;
        }
        return r;
    }

    /// <summary>An array of int arrays, for example [[3,0,0],[0,0,0]].</summary>
    public static int[][]? TryIntMatrix(string? text)
    {
        if (TryParse(text) is not JsonArray a) return null;
        var rows = new int[a.Count][];
        for (int i = 0; i < a.Count; i++)
        {
            // Rows may differ in length, but one bad row rejects the matrix.
            if (a[i] is not JsonArray row) return null;
            var r = IntArray(row);
            if (r == null) return null;
            rows[i] = r;
        }
        return rows;
    }

    public static JsonObject? TryObject(string? text) => TryParse(text) as JsonObject;

    /// <summary>The member of an object read as an int array, or null.</summary>
    public static int[]? IntArrayMember(JsonObject? obj, string name) =>
        obj != null && obj.TryGetPropertyValue(name, out var n) && n is JsonArray a ? IntArray(a) : null;

    public static float[]? FloatArrayMember(JsonObject? obj, string name) =>
        obj != null && obj.TryGetPropertyValue(name, out var n) && n is JsonArray a ? FloatArray(a) : null;

    public static JsonNode? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text, documentOptions: Options); }
        catch (JsonException) { return null; }
        catch (ArgumentException) { return null; }
    }

    static int[]? IntArray(JsonArray a)
    {
        var r = new int[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonValue v) return null;
            // Whole numbers written as decimals fail the int read and pass through double: 3.0
            // gives 3, while 3.5 and 3000000000 reject the array. The range test must precede the
            // cast, which has no dependable result outside int.
            if (v.TryGetValue(out int iv)) r[i] = iv;
            else if (v.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) r[i] = (int)d;
            else return null;
        }
        return r;
    }

    static float[]? FloatArray(JsonArray a)
    {
        var r = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            // A huge literal such as 1e999 can parse to infinity, hence the check.
            if (a[i] is not JsonValue v || !v.TryGetValue(out double d) || double.IsNaN(d) || double.IsInfinity(d)) return null;
            r[i] = (float)d;
        }
        return r;
    }

    // Written through the plain writer rather than the serializer: the serializer's first call builds its
    // type metadata by reflection, milliseconds in the middle of play (the first gear bought). Same text.
    public static string Write(int[]? values) => Write(values, static (w, a) => WriteInts(w, a));

    public static string Write(int[][]? rows) => Write(rows, static (w, a) =>
    {
        w.WriteStartArray();
        foreach (var row in a)
        {
            // TryIntMatrix refuses a text holding such a null row.
            if (row == null) w.WriteNullValue();
            else WriteInts(w, row);
        }
        w.WriteEndArray();
    });

    public static string Write(float[]? values) => Write(values, static (w, a) =>
    {
        w.WriteStartArray();
        // Values must be finite, as the writer throws on NaN and infinity.
        foreach (float v in a) w.WriteNumberValue(v);
        w.WriteEndArray();
    });

    static void WriteInts(Utf8JsonWriter w, int[] a)
    {
        w.WriteStartArray();
        foreach (int v in a) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    static string Write<T>(T? value, Action<Utf8JsonWriter, T> write) where T : class
    {
        if (value == null) return "null";
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
        // Disposing the writer flushes its pending bytes, so the buffer may be read only after
        // this statement.
        using (var w = new Utf8JsonWriter(buffer)) write(w, value);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
