using System.Text.Encodings.Web;
using System.Text.Json;

namespace GrimGuess.Platform;

/// <summary>Text that could not be read as the requested record; the message says why.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Plain data records (classes with public fields) to and from JSON.
/// Writing gives the compact form: no white space, the field names as written, in declaration order.
/// Reading takes keys in any order, ignores unknown ones and leaves missing ones at the record's
/// defaults (its field initialisers run first). Names must match exactly.
/// </summary>
public static class JsonRecords
{
    // Built once: the serializer caches type metadata per options instance.
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Keep names like "Café" or "<3" readable; this text goes into files, not into web pages.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), options);
    }

    /// <summary>Reads a <typeparamref name="T"/>; throws <see cref="JsonRecordException"/> if the text is
    /// not valid JSON, does not fit the record, or is a JSON null.</summary>
    public static T FromJson<T>(string text) where T : class
    {
        if (TryRead(text, out T? value, out var error, out var inner)) return value!;
        throw new JsonRecordException(error!, inner);
    }

    /// <summary>Like <see cref="FromJson{T}"/>, but reports failure through <paramref name="error"/>; never throws.</summary>
    public static bool TryFromJson<T>(string text, out T? value, out string? error) where T : class
        => TryRead(text, out value, out error, out _);

    private static bool TryRead<T>(string? text, out T? value, out string? error, out Exception? inner) where T : class
    {
        value = null;
        inner = null;
        var name = typeof(T).Name;
        if (text == null) { error = $"Cannot read {name}: no text (null)."; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, options);
            error = value == null ? $"Cannot read {name}: the JSON is null, not an object." : null;
            return value != null;
        }
        catch (JsonException e)
        {
            inner = e;
            // Tell broken text apart from well-formed JSON of the wrong shape; only done on failure.
            error = IsWellFormed(text)
                ? $"Cannot read {name}: the JSON does not fit the record at {e.Path ?? "$"}: {e.Message}"
                : $"Cannot read {name}: the text is not valid JSON: {e.Message}";
            return false;
        }
        catch (NotSupportedException e)
        {
            inner = e;
            error = $"Cannot read {name}: the type cannot be read from JSON: {e.Message}";
            return false;
        }
        catch (ArgumentException e)
        {
            // Text with a lone surrogate cannot even be turned into the UTF-8 the reader works on.
            inner = e;
            error = $"Cannot read {name}: the text is not valid Unicode: {e.Message}";
            return false;
        }
    }

    private static bool IsWellFormed(string text)
    {
        try { using var _ = JsonDocument.Parse(text); return true; }
        catch (Exception e) when (e is JsonException or ArgumentException) { return false; }
    }
}
