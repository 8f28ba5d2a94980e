/*
 * Builds JSON text by passing each write to one JsonWriter, which appends to a StringBuilder the
 * fragment also holds. Reading, copying, comparing and hashing go straight to that buffer, so they
 * can be done at any moment, between writes too. Another fragment can be embedded as a value, its
 * text taken from its buffer without a second validation.
 */
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>
/// A piece of JSON text being written: request bodies, stored records, event payloads.
/// Its text is whatever has been written so far; it is never finalised or checked for completeness.
/// </summary>
public sealed class JsonFragment : IJsonWriter, IEquatable<JsonFragment>
{
    private const int InitialCapacity = 64;

    /// <summary>
    /// Shared with jsonWriter, which is constructed over this same instance; what it writes is what
    /// ToString, WriteTo, Equals and GetHashCode see.
    /// </summary>
    private readonly StringBuilder stringWriter;
    private readonly JsonWriter jsonWriter;

    public JsonFragment(bool prettyPrint = false)
    {
        stringWriter = new StringBuilder(InitialCapacity);
        jsonWriter = new JsonWriter(stringWriter, prettyPrint);
    }

    /// <summary>Starts with <paramref name="json"/>, validated; throws the validator's error for bad text.</summary>
    public JsonFragment(string? json, bool prettyPrint = false) : this(prettyPrint)
    {
        WriteSerialized(json ?? string.Empty);
    }

    public void WriteNull() => jsonWriter.WriteNull();
    public void Write(bool b) => jsonWriter.Write(b);
    public void Write(int i) => jsonWriter.Write(i);
    public void Write(long l) => jsonWriter.Write(l);
    public void Write(float f) => jsonWriter.Write(f);
    public void Write(double d) => jsonWriter.Write(d);
    public void Write(string? str) => jsonWriter.Write(str);
    public void WriteSerialized(string str) => jsonWriter.WriteSerialized(str);
    public void WriteSerialized(StringBuilder sb, bool validate) => jsonWriter.WriteSerialized(sb, validate);
    public void PutNull(string key) => jsonWriter.PutNull(key);
    public void Put(string key, bool b) => jsonWriter.Put(key, b);
    public void Put(string key, int i) => jsonWriter.Put(key, i);
    public void Put(string key, long l) => jsonWriter.Put(key, l);
    public void Put(string key, float f) => jsonWriter.Put(key, f);
    public void Put(string key, double d) => jsonWriter.Put(key, d);
    public void Put(string key, string? str) => jsonWriter.Put(key, str);
    public void PutSerialized(string key, string str) => jsonWriter.PutSerialized(key, str);
    public void ArrayBegin(int length = 0) => jsonWriter.ArrayBegin(length);
    public void ArrayEnd() => jsonWriter.ArrayEnd();
    public void ObjectBegin(int length = 0) => jsonWriter.ObjectBegin(length);
    public void ObjectEnd() => jsonWriter.ObjectEnd();
    public void ObjectKey(string str) => jsonWriter.ObjectKey(str);

    /// <summary>Embeds the other fragment's text as one value, without checking it again.</summary>
    public void Write(JsonFragment json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Compares references, so a different fragment holding equal text is accepted.
        if (ReferenceEquals(json, this))
        {
            throw new ArgumentException("A fragment cannot be written into itself.", nameof(json));
        }

        // False skips validation, so the other fragment's groups should be closed before this
        // call; an open one would be embedded as it stands.
        jsonWriter.WriteSerialized(json.stringWriter, false);
    }

    public void Put(string key, JsonFragment json)
    {
        // The key goes first because Write then supplies its value; Write also does the null and
        // self checks.
        ObjectKey(key);
        Write(json);
    }

    public void WriteTo(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        // Appends from buffer to buffer without building a string in between, and leaves this
        // fragment unchanged.
        sb.Append(stringWriter);
    }

    public override string ToString() => stringWriter.ToString();

    /// <summary>
    /// Compares characters, not JSON meaning: the same data with different spacing or key order is
    /// unequal.
    /// </summary>
    public bool Equals(JsonFragment? other) => other is not null && stringWriter.Equals(other.stringWriter);

    public override bool Equals(object? obj) => obj is JsonFragment other && Equals(other);

    /// <summary>
    /// The hash follows the current text, so a fragment used as a dictionary key must not be
    /// written to while it is there.
    /// </summary>
    public override int GetHashCode()
    {
        // Chunk-independent, so equal texts hash alike whatever their buffers' shapes.
        var hash = 17;
        foreach (var chunk in stringWriter.GetChunks())
        {
            foreach (var c in chunk.Span)
            {
                // Overflow wraps by intent. Empty text gives 17; "1" (code 49) gives 17 * 31 + 49
                // = 576.
                hash = unchecked(hash * 31 + c);
            }
        }

        return hash;
    }
}
